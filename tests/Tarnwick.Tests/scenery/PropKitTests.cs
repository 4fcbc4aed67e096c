/*
 * Checks the shared scenery builders by the geometry they emit, without building a course or a
 * scene. Each test hands a fresh PropBuilder or MeshBuild to a builder method and then reads back
 * vertex counts, positions or triangle windings. Where a builder takes a random generator, a
 * second generator with the same seed shows how many numbers were drawn, because a changed count
 * would shift whatever is drawn afterwards. Many expected counts follow from fixed mesh layouts,
 * so a change to a rock's, spike's or box's grid has to be matched here.
 */
using Tarnwick.Game;
using Tarnwick.Platform;
using Tarnwick.Tests.Course;
using Kit = Tarnwick.Game.Scenery;

namespace Tarnwick.Tests.Scenery;

[Collection(SurfacesCollection.Name)]
public class PropKitTests
{
    /// <summary>
    /// Six faces of four vertices each, with no corner shared between faces, which lets a vertex
    /// count stand for a number of boxes.
    /// </summary>
    private const int BoxVertices = 24;

    [Theory]
    // Spans are the length over the post spacing, halves to even: 1.5 → 2, 2.5 → 2, under 1.5 → 1.
    [InlineData(4.5f, 2)]
    [InlineData(7.5f, 2)]
    [InlineData(4.4f, 1)]
    [InlineData(10.6f, 4)]
    [InlineData(1f, 1)]
    public void A_fence_gets_one_post_more_than_its_spans_and_two_rails(float length, int spans)
    {
        var props = new PropBuilder();
        Kit.Fence(props, new Vector3(3, 0, 1), new Vector3(3 + length, 0, 1), Kit.Wood);
        // A 4.5 m fence has 2 spans, so 3 posts and 2 rails: 5 boxes, 120 vertices.
        Assert.Equal((spans + 1 + 2) * BoxVertices, props.For(Kit.Wood).VertexCount);
        Assert.Equal(0, props.Collision.VertexCount);
    }

    [Fact]
    public void A_fence_or_beam_with_ends_together_adds_nothing()
    {
        var props = new PropBuilder();
        Kit.Fence(props, Vector3.One, Vector3.One + new Vector3(0.05f, 0, 0), Kit.Wood);
        Kit.Beam(props, Vector3.One, Vector3.One + new Vector3(0.005f, 0, 0), 0.3f, Kit.Wood);
        // A batch may exist as long as it is empty, so the check looks at vertices and not at the
        // number of batches.
        Assert.DoesNotContain(props.Batches, b => b.Mesh.VertexCount > 0);
    }

    [Fact]
    public void A_vertical_beam_stands_upright_with_its_square_section()
    {
        var props = new PropBuilder();
        Kit.Beam(props, new Vector3(2, 0, 5), new Vector3(2, 6, 5), 0.4f, Kit.Steel, collide: true);
        var mesh = props.For(Kit.Steel);
        float minY = float.MaxValue, maxY = float.MinValue, maxX = float.MinValue;
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            var p = mesh.VertexAt(i);
            minY = Math.Min(minY, p.Y);
            maxY = Math.Max(maxY, p.Y);
            maxX = Math.Max(maxX, Math.Abs(p.X - 2));
        }
        Assert.Equal(0, minY, 4);
        Assert.Equal(6, maxY, 4);
        // The distance is taken from the beam's axis at x = 2, so a 0.4 m section reaches 0.2 m to
        // either side.
        Assert.Equal(0.2f, maxX, 4);
        Assert.Equal(mesh.VertexCount, props.Collision.VertexCount);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(42)]
    public void An_outcrop_draws_five_numbers_for_its_first_rock_and_six_for_each_further_one(int seed)
    {
        var random = new SeededRandom(seed);
        var rocks = new MeshBuild();
        Nature.Outcrop(rocks, Vector3.Zero, 3, random, Nature.RockPaint);

        var reference = new SeededRandom(seed);
        int count = reference.Next(0, 4) + 2;
        // The count has already been drawn above. For 3 rocks, 5 + 6 × 2 = 17 more draws follow,
        // after which both generators must give the same next number.
        for (int i = 0; i < 5 + 6 * (count - 1); i++) reference.NextDouble();
        Assert.Equal(reference.Next(), random.Next());
        // Each rock is a closed 8 × 12 grid of 154 triangles.
        Assert.Equal(count * 96, rocks.VertexCount);
        Assert.Equal(count * 154, rocks.TriangleCount);
    }

    [Fact]
    public void A_rock_faces_outward_away_from_its_poles()
    {
        var rocks = new MeshBuild();
        var centre = new Vector3(10, 2, -4);
        Nature.Rock(rocks, centre, new Vector3(4, 3, 5), 30, 12.5f, Nature.RockPaint, topPaint: Nature.SnowPaint);
        var tris = rocks.Triangles;
        int outward = 0, faces = 0;
        // The pole rows collapse onto the vertical axis at heights that vary with the noise, so their slivers are left out.
        static bool AtPole(int v) => v < 12 || v >= 84;
        for (int t = 0; t < tris.Count; t += 3)
        {
            // A triangle is dropped if even one corner lies in the first or last row of 12.
            if (AtPole(tris[t]) || AtPole(tris[t + 1]) || AtPole(tris[t + 2])) continue;
            Vector3 a = rocks.VertexAt(tris[t]), b = rocks.VertexAt(tris[t + 1]), c = rocks.VertexAt(tris[t + 2]);
            var normal = Vector3.Cross(b - a, c - a);
            faces++;
            // The cross product gives the side the winding faces. It is outward when it points the
            // same way as the line from the rock's centre to the middle of the face.
            if (Vector3.Dot(normal, (a + b + c) / 3 - centre) > 0) outward++;
        }
        // Leaving out the two pole rows keeps rows 1 to 6, which is 5 bands. Twelve vertices in a
        // row make 11 quads, and each quad is two triangles: 110 faces.
        Assert.Equal(5 * 11 * 2, faces);
        Assert.Equal(faces, outward);
    }

    [Fact]
    public void A_stalactite_and_a_stalagmite_both_face_outward()
    {
        foreach (bool down in new[] { false, true })
        {
            var m = new MeshBuild();
            Nature.Spike(m, Vector3.Zero, 4, 1, down, 3, Nature.RockPaint);
            Assert.Equal(40, m.VertexCount);
            Assert.Equal(56, m.TriangleCount);
            var tris = m.Triangles;
            for (int t = 0; t < tris.Count; t += 3)
            {
                Vector3 a = m.VertexAt(tris[t]), b = m.VertexAt(tris[t + 1]), c = m.VertexAt(tris[t + 2]);
                var normal = Vector3.Cross(b - a, c - a);
                // Triangles with almost no area have no usable direction.
                if (normal.SqrLength < 1e-8f) continue;
                var middle = (a + b + c) / 3;
                // The spike stands on the vertical axis through the origin, so x and z alone tell
                // outward from inward, whether it points up or down.
                Assert.True(normal.X * middle.X + normal.Z * middle.Z > 0, down ? "stalactite" : "stalagmite");
            }
        }
    }

    /// <summary>
    /// Tiers i = 0, 1, 2 stand 0.22 (i + 1) h up, 0.38 h tall, from 0.3 h (1 − 0.25 i) to 0.05 m across: on every
    /// tier's band up to the next tier's base some snow must stand clear of all the needles, yet stay on the tree.
    /// </summary>
    [Theory]
    [InlineData(7f)]
    [InlineData(10f)]
    [InlineData(15f)]
    public void A_snowy_pine_shows_its_snow_outside_the_needles_on_every_tier_and_draws_nothing(float height)
    {
        var props = new PropBuilder();
        var ground = new Vector3(4, 2, -3);
        var rng = new SeededRandom(77);
        Kit.Pine(props, ground, height, rng, snowy: true);
        // The next number from the used generator equals the first from a fresh one, so planting
        // the pine drew none.
        Assert.Equal(new SeededRandom(77).NextDouble(), rng.NextDouble());

        // Radius of the widest needle cone at a height, or 0 where no tier reaches. For a 10 m
        // tree at 5 m, tier 0 has shrunk to 0.83 m and tier 1 is 1.90 m, so the result is 1.90.
        float Needles(float up)
        {
            float widest = 0;
            for (int tier = 0; tier < 3; tier++)
            {
                float from = 0.22f * (tier + 1) * height, tall = 0.38f * height, radius = 0.3f * height * (1 - 0.25f * tier);
                if (up >= from && up <= from + tall) widest = MathF.Max(widest, radius + (0.05f - radius) * (up - from) / tall);
            }
            return widest;
        }

        var snow = props.For(Kit.Snow);
        Assert.True(snow.VertexCount > 0);
        var shown = new int[3];
        for (int v = 0; v < snow.VertexCount; v++)
        {
            var p = snow.VertexAt(v) - ground;
            float clear = MathF.Sqrt(p.X * p.X + p.Z * p.Z) - Needles(p.Y);
            Assert.True(clear < 0.5f, $"snow {clear:0.00} m off the needles at {p.Y / height:0.00} h");
            // Bands are 0.22 h high and start at 0.22 h: snow at 0.5 h gives 0.28 / 0.22 = 1.27,
            // so tier 1. The clamp puts anything above 0.88 h into the top tier.
            if (clear > 0.05f) shown[Math.Clamp((int)MathF.Floor((p.Y / height - 0.22f) / 0.22f), 0, 2)]++;
        }
        Assert.All(shown, count => Assert.True(count > 0, $"snow shown per tier: {string.Join(", ", shown)}"));
    }
}
