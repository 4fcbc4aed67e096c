/*
 * Tests two conservative shortcuts of the physics world, a lower bound on the distance between
 * boxes and a yes-or-no test for moving spheres, against brute-force sampling. Random cases come
 * from fixed seeds, so a failing case number can be reproduced. Since a shortcut that always gave
 * the cautious answer would pass the main check, the random tests also count outcomes and demand
 * enough of both kinds or enough separated pairs.
 */
using Tarnwick.Platform;

namespace Tarnwick.Tests.Physics;

/// <summary>The cheap tests that spare sweeps their distance queries must never rule out a meeting that can happen.</summary>
public class SweepPrefilterTests
{
    [Fact]
    public void The_box_gap_never_exceeds_the_distance_between_the_boxes()
    {
        var random = new SeededRandom(11);
        int separated = 0;
        for (int i = 0; i < 60; i++)
        {
            var t = new PhysicsTestScene();
            var a = Box(t, random, Vector3.Zero);
            var b = Box(t, random, new Vector3(random.Range(-3f, 3f), random.Range(-3f, 3f), random.Range(-3f, 3f)));
            t.World.SyncTransforms();
            float gap = PhysicsWorld.BoxGap(a, b);
            // Sampled points can lie no closer than the true nearest points, so this is at or
            // above the real distance, and a valid lower bound cannot exceed it. The small
            // allowance covers float rounding.
            float nearest = NearestSampledDistance(SurfacePoints(a), SurfacePoints(b));
            Assert.True(gap <= nearest + 1e-4f, $"case {i}: gap {gap} beyond the sampled distance {nearest}");
            // A gap of zero passes the check above trivially, so the positive ones are counted.
            if (gap > 0) separated++;
        }
        Assert.True(separated > 10, "too few separated pairs to tell anything");
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(2f)]
    public void Boxes_apart_along_an_axis_are_that_far_apart(float apart)
    {
        var t = new PhysicsTestScene();
        var a = t.Box(Vector3.Zero, new Vector3(1f, 2f, 3f)).GetComponent<BoxCollider>()!;
        // Half widths 0.5 and 0.25 surround the wanted gap: for 2 the centre is at 2.75 and the
        // facing sides at 0.5 and 2.5. The y and z offsets are small enough that the boxes still
        // overlap on those axes, leaving x alone to set the distance.
        var b = t.Box(new Vector3(0.5f + apart + 0.25f, 0.3f, -0.2f), new Vector3(0.5f, 0.5f, 0.5f)).GetComponent<BoxCollider>()!;
        t.World.SyncTransforms();
        Assert.Equal(apart, PhysicsWorld.BoxGap(a, b), 4);
    }

    [Fact]
    public void Spheres_said_not_to_meet_stay_apart_through_the_whole_time()
    {
        var random = new SeededRandom(5);
        int apart = 0, meet = 0;
        for (int i = 0; i < 400; i++)
        {
            var pa = new Vector3(random.Range(-2f, 2f), random.Range(-2f, 2f), random.Range(-2f, 2f));
            var pb = new Vector3(random.Range(-2f, 2f), random.Range(-2f, 2f), random.Range(-2f, 2f));
            var va = new Vector3(random.Range(-40f, 40f), random.Range(-40f, 40f), random.Range(-40f, 40f));
            // Every fifth pair moves at the same velocity, so the relative velocity is zero and
            // the distance constant, a case where solving for the time of closest approach would
            // divide by zero.
            var vb = i % 5 == 0 ? va : new Vector3(random.Range(-40f, 40f), random.Range(-40f, 40f), random.Range(-40f, 40f));
            float ra = random.Range(0.1f, 1f), rb = random.Range(0.1f, 1f), seconds = 0.05f;
            bool said = PhysicsWorld.SpheresMeetWithin(pa, pb, va, vb, ra, rb, seconds);
            // Sampled closest approach of the centres over the time.
            float closest = float.MaxValue;
            for (int k = 0; k <= 400; k++)
            {
                float time = seconds * k / 400;
                closest = MathF.Min(closest, (pb + vb * time - (pa + va * time)).Length);
            }
            float reach = ra + rb + 1e-4f;
            if (!said)
            {
                apart++;
                // This is the direction that matters: a wrong "apart" would make a sweep miss a
                // contact. The subtraction cancels the margin in reach, leaving the plain sum of
                // the radii.
                Assert.True(closest > reach - 1e-4f, $"case {i}: said apart, but the centres come {closest} close, reach {reach}");
            }
            else
            {
                meet++;
                // The slack covers sampling error: at the highest relative speed, about 139 m/s,
                // samples are 0.017 m apart, so the true closest point is within 0.009 m of one.
                Assert.True(closest <= reach + 0.01f, $"case {i}: said to meet, but the centres stay {closest} apart, reach {reach}");
            }
        }
        Assert.True(apart > 30 && meet > 30, $"a lopsided sample: {apart} apart, {meet} meeting");
    }

    private static BoxCollider Box(PhysicsTestScene t, SeededRandom random, Vector3 position)
    {
        var size = new Vector3(random.Range(0.1f, 2f), random.Range(0.1f, 2f), random.Range(0.1f, 2f));
        var body = t.Box(position, size);
        // Random rotation brings in edge and corner approaches that axis-aligned boxes would not
        // show.
        body.Transform.Rotation = Quaternion.Euler(random.Range(0f, 360f), random.Range(0f, 360f), random.Range(0f, 360f));
        return body.GetComponent<BoxCollider>()!;
    }

    // Points on the box's surface: corners, edge and face points on a 5 × 5 × 5 lattice.
    private static List<Vector3> SurfacePoints(BoxCollider box)
    {
        var points = new List<Vector3>();
        var t = box.Transform;
        var half = box.Size * 0.5f;
        for (int x = 0; x <= 4; x++)
            for (int y = 0; y <= 4; y++)
                for (int z = 0; z <= 4; z++)
                {
                    // Skips the 27 inner lattice points and keeps the 98 on the surface, where the
                    // nearest points of separated boxes lie.
                    if (x is > 0 and < 4 && y is > 0 and < 4 && z is > 0 and < 4) continue;
                    // Maps 0 … 4 to -1 … 1 times the half size, so 0 and 4 fall on opposite faces
                    // and 2 in the middle.
                    var local = new Vector3(half.X * (x / 2f - 1), half.Y * (y / 2f - 1), half.Z * (z / 2f - 1));
                    points.Add(t.Position + t.Rotation * local);
                }
        return points;
    }

    /// <summary>
    /// Tries each pair, 98 × 98 = 9604 for two boxes, and returns float.MaxValue if either list is
    /// empty.
    /// </summary>
    private static float NearestSampledDistance(List<Vector3> a, List<Vector3> b)
    {
        float nearest = float.MaxValue;
        foreach (var p in a)
            foreach (var q in b)
                nearest = MathF.Min(nearest, (p - q).Length);
        return nearest;
    }
}
