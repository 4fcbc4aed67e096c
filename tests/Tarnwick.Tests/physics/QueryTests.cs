/*
 * Covers the world's queries (ray, sphere overlap, sphere cast) and the switches that stop chosen
 * pairs from colliding. The query tests place objects and ask at once, without stepping, so poses
 * set just before must already count. The collision test does step, and judges by which boxes have
 * dropped through the ground. Expected distances follow from box half sizes and sphere radii.
 */
using Tarnwick.Platform;

namespace Tarnwick.Tests.Physics;

public class QueryTests
{
    [Fact]
    public void A_ray_on_a_mesh_reports_its_triangle_barycentric_weights_and_distance()
    {
        var t = new PhysicsTestScene();
        // Two triangles of the square 0 … 4 at height 1; the second is (1, 0)-(0, 1)-(1, 1) in cell units.
        var mesh = new Mesh("quad")
        {
            Positions = [new(0, 1, 0), new(4, 1, 0), new(0, 1, 4), new(4, 1, 4)],
            Triangles = [0, 2, 1, 1, 2, 3],
        };
        var ground = t.Ground(mesh);
        // The offset separates world from mesh space: the ray at world x = 13 meets the mesh at
        // local x = 3.
        ground.GameObject.Transform.Position = new Vector3(10, 0, 0);
        var hits = new RaycastHit[4];
        int count = t.World.Raycast(new Vector3(13, 5, 2), Vector3.Down, 10f, Layers.AllLayers, hits);
        Assert.Equal(1, count);
        var hit = hits[0];
        Assert.Same(ground, hit.Collider);
        Assert.Null(hit.Body);
        Assert.Equal(1, hit.TriangleIndex);
        Assert.Equal(4f, hit.Distance, 0.0001f);
        Assert.Equal(new Vector3(13, 1, 2), hit.Point);
        Assert.Equal(1f, Math.Abs(hit.Normal.Y), 0.0001f);
        // Point (3, 2) in the triangle (4,0)-(0,4)-(4,4): weights solve 4a + 0b + 4c = 3, 0a + 4b + 4c = 2, a + b + c = 1.
        Assert.Equal(0.5f, hit.Barycentric.X, 0.0001f);
        Assert.Equal(0.25f, hit.Barycentric.Y, 0.0001f);
        Assert.Equal(0.25f, hit.Barycentric.Z, 0.0001f);
        // The weights follow the index order of triangle 1, which is vertices 1, 2, 3. These
        // corners are mesh-local, so the rebuilt point is (3, 1, 2) and not the world hit point.
        var corners = new[] { mesh.Positions[1], mesh.Positions[2], mesh.Positions[3] };
        var p = corners[0] * hit.Barycentric.X + corners[1] * hit.Barycentric.Y + corners[2] * hit.Barycentric.Z;
        Assert.Equal(new Vector3(3, 1, 2), p);
    }

    [Fact]
    public void Ray_hits_come_nearest_first_and_respect_layer_masks()
    {
        var t = new PhysicsTestScene();
        // With two cells a side, the ray comes down on the middle vertex, where six triangles
        // meet. The total of three hits below therefore also shows that the mesh is reported once.
        t.Ground(PhysicsTestScene.Grid(20, 2));
        var high = t.Box(new Vector3(0, 3, 0), Vector3.One, 1f, "High");
        var low = t.Box(new Vector3(0, 1.5f, 0), Vector3.One, 1f, "Low");
        high.UseGravity = low.UseGravity = false;
        high.IsKinematic = low.IsKinematic = true;
        low.GameObject.Layer = Layers.IgnoreRaycast;
        high.GameObject.Layer = Layers.NameToLayer("Vehicle");
        var hits = new RaycastHit[8];
        var from = new Vector3(0, 10, 0);

        int all = t.World.Raycast(from, Vector3.Down, 20f, Layers.AllLayers, hits);
        Assert.Equal(3, all);
        Assert.Same(high, hits[0].Body);
        Assert.Same(low, hits[1].Body);
        // Boxes have no triangles, hence -1. The top of the high box is at 3.5, so from 10 the ray
        // travels 6.5.
        Assert.Equal(-1, hits[0].TriangleIndex);
        Assert.Equal(6.5f, hits[0].Distance, 0.001f);
        Assert.Equal(Vector3.Up, hits[0].Normal);
        Assert.Equal(10f, hits[2].Distance, 0.001f);

        // The default mask leaves out the low box's layer, so the high box and the ground remain.
        Assert.Equal(2, t.World.Raycast(from, Vector3.Down, 20f, Layers.DefaultRaycastLayers, hits));
        Assert.Same(high, hits[0].Body);
        // Masks hold one bit per layer index. Clearing the vehicle bit drops the high box, and the
        // low one is found again because its bit is set here.
        int withoutCars = t.World.Raycast(from, Vector3.Down, 20f, ~(1 << Layers.Vehicle), hits);
        Assert.Equal(2, withoutCars);
        Assert.Same(low, hits[0].Body);

        Assert.Equal(9, Layers.NameToLayer("Vehicle"));
        Assert.Equal(-1, Layers.NameToLayer("No such layer"));
        // With room for a single hit, the nearest must be the one kept, and the count is what was
        // written, not what was met.
        Assert.Equal(1, t.World.Raycast(from, Vector3.Down, 20f, Layers.AllLayers, hits.AsSpan(0, 1)));
        Assert.Same(high, hits[0].Body);
    }

    [Fact]
    public void Sphere_overlaps_and_casts_find_meshes_and_boxes()
    {
        var t = new PhysicsTestScene();
        var ground = t.Ground(PhysicsTestScene.Grid(20, 4));
        var box = t.Box(new Vector3(5, 0.5f, 0), Vector3.One);
        box.IsKinematic = true;
        var found = new Collider[4];
        Assert.Equal(1, t.World.OverlapSphere(new Vector3(0, 0.4f, 0), 0.5f, found));
        Assert.Same(ground, found[0]);
        Assert.Equal(0, t.World.OverlapSphere(new Vector3(0, 0.6f, 0), 0.5f, found));
        // The centre is 0.3 from the box's face at x = 4.5 and 0.3 above the ground, so a radius
        // of 0.5 reaches both.
        Assert.Equal(2, t.World.OverlapSphere(new Vector3(4.2f, 0.3f, 0), 0.5f, found));

        Assert.True(t.World.SphereCast(new Vector3(0, 0.5f, 0), 0.25f, Vector3.Right, out var hit, 10f));
        Assert.Same(box, hit.Body);
        // The distance is how far the centre travels: the face at 4.5 less the radius 0.25. At
        // height 0.5 the sphere clears the ground on its way.
        Assert.Equal(4.25f, hit.Distance, 0.01f);
        Assert.True(t.World.SphereCast(new Vector3(0, 3, 0), 0.5f, Vector3.Down, out hit, 10f));
        Assert.Same(ground, hit.Collider);
        Assert.Equal(2.5f, hit.Distance, 0.01f);
    }

    [Fact]
    public void Layer_pair_and_collider_pair_switches_let_bodies_pass()
    {
        var t = new PhysicsTestScene();
        var ground = t.Ground(PhysicsTestScene.Grid(20, 2));
        var kept = t.Box(new Vector3(-3, 1, 0), Vector3.One, 1f, "Kept");
        var layered = t.Box(new Vector3(0, 1, 0), Vector3.One, 1f, "Layered");
        var ignored = t.Box(new Vector3(3, 1, 0), Vector3.One, 1f, "Ignored");
        layered.GameObject.Layer = 5;
        t.World.SetLayerCollision(5, Layers.Default, false);
        t.World.IgnoreCollision(ground, ignored.GetComponent<BoxCollider>()!);
        // Free fall for 1 s covers about 4.9 m, so a box that passes the ground ends near -3.9,
        // while the kept box rests at its half height.
        t.Seconds(1f);
        Assert.Equal(0.5f, kept.Transform.Position.Y, 0.05f);
        Assert.True(layered.Transform.Position.Y < -2f);
        Assert.True(ignored.Transform.Position.Y < -2f);
    }
}
