/*
 * Builds supports for the available coasters and checks the finished meshes against the ground,
 * the road and the space the train needs. Supports makes each coaster's mesh once and keeps it
 * with the very ground and road functions the builder was given, so the tests judge it by the same
 * terrain. Pieces splits a slot into separate solids for the footing test, and TrainSpace turns
 * the track into thin boxes that AssertNoEdgeCrosses compares with the triangle edges. Two further
 * tests call CoasterSupports directly, one for an arm over a banked spine and one for thinning
 * under a small budget.
 */
using Tarnwick.Game;
using Tarnwick.Platform;

namespace Tarnwick.Tests.Coaster;

/// <summary>The supports of every shipped coaster, stood on rolling ground with a road across it where no foot may stand.</summary>
public class ShippedCoasterSupportTests
{
    private const int TriangleBudget = 250000;

    public static TheoryData<string> Codes => [.. CoasterLayout.Available().Select(a => a.Name)];

    /// <summary>
    /// Single throws if a code is missing or listed twice, so a faulty list fails here and not in a
    /// later assertion.
    /// </summary>
    private static CoasterLayout Layout(string code) => CoasterLayout.Load(CoasterLayout.Available().Single(a => a.Name == code), 1f)!;

    /// <summary>Rolling ground of about ±1 m, in layout units, levelled round the station (which runs along z from the origin).</summary>
    private static Func<Vector3, float> Ground(CoasterLayout layout)
    {
        // Dividing by Scale gives layout units, which the builder's ground function works in. Min
        // and Max put the two ends in order whichever way the station points, as Math.Clamp throws
        // when its lower bound is above its upper one.
        float from = Math.Min(layout.StationEntry.Z, layout.StationExit.Z) / CoasterLayout.Scale;
        float to = Math.Max(layout.StationEntry.Z, layout.StationExit.Z) / CoasterLayout.Scale;
        return p =>
        {
            // Before levelling, the relief lies between -0.105 and 0.045.
            float relief = 0.045f * Maths.Sin(1.7f * p.X + 0.4f) + 0.03f * Maths.Cos(2.3f * p.Z) - 0.03f;
            // The nearest point on the station line; the distance to it decides how much of the
            // relief applies.
            float along = Math.Clamp(p.Z, from, to);
            float away = Maths.Sqrt(p.X * p.X + (p.Z - along) * (p.Z - along));
            // Ground is flat up to 0.3 from the station and has its full relief from 0.8; at 0.55,
            // halfway, it has half.
            return relief * Maths.SmoothStep01((away - 0.3f) / 0.5f);
        };
    }

    /// <summary>A road 0.5 wide (8 m) crossing the coaster's plan through its middle.</summary>
    private static Func<Vector3, bool> Road(CoasterLayout layout)
    {
        float middle = layout.Bounds.Center.X / CoasterLayout.Scale;
        // Only x is tested, so the strip runs without end along z and forbids feet at any height.
        return p => Maths.Abs(p.X - middle) < 0.25f;
    }

    private sealed record Built(CoasterLayout Layout, Mesh Mesh, Func<Vector3, float> Ground, Func<Vector3, bool> Forbidden);

    /// <summary>
    /// Static because xUnit makes a new instance of the class for each test case; an instance field
    /// would lose the meshes between cases. The cached meshes are shared, so tests must only read
    /// them.
    /// </summary>
    private static readonly Dictionary<string, Built> built = [];

    private static Built Supports(string code)
    {
        // The lock is held during the build as well, so a second request for the same coaster
        // waits for the result instead of building it again.
        lock (built)
        {
            if (built.TryGetValue(code, out var known)) return known;
            var layout = Layout(code);
            var road = Road(layout);
            var ground = Ground(layout);
            var result = new Built(layout, CoasterSupports.Build(layout, ground, road, TriangleBudget), ground, road);
            built[code] = result;
            return result;
        }
    }

    [Theory]
    [MemberData(nameof(Codes))]
    public void Supports_are_finite_and_within_the_triangle_budget(string code)
    {
        var (layout, mesh, _, _) = Supports(code);
        Assert.Equal(layout.Name + " supports", mesh.Name);
        Assert.Equal(CoasterSupports.SlotCount, mesh.SubmeshCount);
        // The lower bound keeps an almost empty mesh from passing the checks that only look for
        // faults.
        Assert.InRange(mesh.TriangleCount, 500, TriangleBudget);
        Assert.All(mesh.Positions, p => Assert.True(p.IsFinite));
        Assert.All(mesh.Normals, n => Assert.True(n.IsFinite));
        Assert.NotEmpty(mesh.GetTriangles(CoasterSupports.ConcreteSlot));
        Assert.NotEmpty(mesh.GetTriangles(layout.Type is "Wooden" or "Hybrid" ? CoasterSupports.WoodSlot : CoasterSupports.SteelSlot));
    }

    [Theory]
    [MemberData(nameof(Codes))]
    public void Every_footing_sits_on_the_ground_and_none_on_the_road(string code)
    {
        var (_, mesh, ground, road) = Supports(code);
        var footings = Pieces(mesh, CoasterSupports.ConcreteSlot);
        // Without a minimum, the loop below would pass on a mesh with hardly any footings.
        Assert.True(footings.Count >= 10, $"only {footings.Count} footings");
        foreach (var piece in footings)
        {
            // Pieces returns each spot once, so vertices doubled for their normals do not pull the
            // average to one side.
            var centre = new Vector3(piece.Average(p => p.X), 0f, piece.Average(p => p.Z));
            float lowest = piece.Min(p => p.Y);
            // Pads and footings reach 0.002 into the ground.
            Assert.True(Maths.Abs(lowest + 0.002f - ground(centre)) < 0.003f, $"footing at {centre} has its base at {lowest}, the ground at {ground(centre)}");
            Assert.False(road(centre), $"footing on the road at {centre}");
        }
    }

    [Theory]
    [MemberData(nameof(Codes))]
    public void Nothing_sinks_into_the_ground(string code)
    {
        var (_, mesh, ground, _) = Supports(code);
        // Raked legs and battered posts dip their lower edge a little, never more than a member's width.
        foreach (var p in mesh.Positions)
            Assert.True(p.Y > ground(p) - 0.02f, $"support at {p} is under the ground at {ground(p)}");
    }

    [Theory]
    [MemberData(nameof(Codes))]
    public void No_member_crosses_the_space_of_the_train(string code)
    {
        var (layout, mesh, _, _) = Supports(code);
        AssertNoEdgeCrosses(mesh, TrainSpace(layout), "the train");
    }

    /// <summary>
    /// A hung track 16 m over flat ground far from anything, banked about its forward axis: a column beside it on
    /// either side carries a level arm over the spine, which must rest on the spine's plate and never pass through
    /// the spine's corner.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0f, -1f)]
    [InlineData(25f, 1f)]
    [InlineData(25f, -1f)]
    [InlineData(40f, 1f)]
    [InlineData(40f, -1f)]
    public void An_arm_over_a_banked_hung_spine_stays_out_of_it(float bank, float side)
    {
        var supports = CoasterSupports.Create(Layout("nightwing"), _ => -1f, null, TriangleBudget);
        var roll = Quaternion.AngleAxis(bank, Vector3.Forward);
        var frame = new CoasterLayout.Frame(new Vector3(100f, 0f, 0f), Vector3.Forward, roll * Vector3.Right, roll * Vector3.Up);
        float drop = CoasterTrackMesh.SpineCenterDrop(CoasterTrackMesh.Style.InvertedBM);
        float halfHeight = CoasterTrackMesh.SpineHalfHeight(CoasterTrackMesh.Style.InvertedBM);
        float halfWidth = CoasterTrackMesh.SpineHalfWidth(CoasterTrackMesh.Style.InvertedBM);
        var builder = new CoasterMeshBuilder(CoasterSupports.SlotCount);
        bool placed = supports.TryColumnOver(frame, builder, out var column, frame.Position + frame.Up * drop, frame.Up, halfWidth, halfHeight, side, 0.13f);
        // At 40 degrees the builder may decline to place a column, but whatever it has added must
        // still stay out of the spine.
        if (bank < 30f) Assert.True(placed && column.Radius > 0f, "no column on gently banked track");
        // The spine less 0.002 all round: the plate and the arm may touch its faces.
        var spine = new RiderBox(frame.Position, frame.Right, frame.Up, frame.Forward, drop - halfHeight + 0.002f, drop + halfHeight - 0.002f, halfWidth - 0.002f);
        AssertNoEdgeCrosses(builder.ToMesh("arm"), [spine], "the spine");
    }

    /// <summary>
    /// Fails on the first triangle edge that enters a box. Boxes are sorted into 0.25 cells in plan
    /// by their centres, and an edge is compared with those in the nine cells round its midpoint,
    /// which saves testing every edge against every box.
    /// </summary>
    private static void AssertNoEdgeCrosses(Mesh mesh, List<RiderBox> boxes, string what)
    {
        var cells = new Dictionary<(int, int), List<int>>();
        for (int i = 0; i < boxes.Count; i++)
        {
            // Floor, not a plain cast, keeps cells equal in size across zero: x = -0.1 gives -0.4
            // and cell -1, where a cast would put it in cell 0 beside x = 0.1.
            var key = ((int)Math.Floor(boxes[i].Position.X / 0.25f), (int)Math.Floor(boxes[i].Position.Z / 0.25f));
            if (!cells.TryGetValue(key, out var list)) cells[key] = list = [];
            list.Add(i);
        }
        var positions = mesh.Positions;
        for (int slot = 0; slot < mesh.SubmeshCount; slot++)
        {
            var triangles = mesh.GetTriangles(slot);
            for (int t = 0; t < triangles.Length; t += 3)
                for (int e = 0; e < 3; e++)
                {
                    // The remainder takes the third edge from the last corner back to the first.
                    Vector3 a = positions[triangles[t + e]], b = positions[triangles[t + (e + 1) % 3]];
                    Vector3 mid = (a + b) / 2f;
                    int cx = (int)Math.Floor(mid.X / 0.25f), cz = (int)Math.Floor(mid.Z / 0.25f);
                    for (int dx = -1; dx <= 1; dx++)
                        for (int dz = -1; dz <= 1; dz++)
                        {
                            if (!cells.TryGetValue((cx + dx, cz + dz), out var near)) continue;
                            foreach (int i in near)
                                if (boxes[i].Near(a, b) && boxes[i].Crosses(a, b))
                                    Assert.Fail($"a support edge {a}–{b} runs through {what} at {boxes[i].Position}");
                        }
                }
        }
    }

    [Fact]
    public void A_bent_coaster_over_its_budget_is_thinned_and_a_column_coaster_is_not()
    {
        var wooden = CoasterLayout.Available().Select(a => CoasterLayout.Load(a, 1f)!).First(l => l.Type == "Wooden");
        var steel = CoasterLayout.Available().Select(a => CoasterLayout.Load(a, 1f)!).First(l => l.Type == "Steel");
        var full = CoasterSupports.Create(wooden, Ground(wooden), null, TriangleBudget);
        // A thin factor of 1 means nothing was thinned. This must hold first, so that fullCount is
        // the unthinned size from which the smaller budget is derived.
        Assert.Equal(1f, full.Thin);
        int fullCount = full.ToMesh().TriangleCount;
        var thinned = CoasterSupports.Create(wooden, Ground(wooden), null, fullCount / 3);
        Assert.True(thinned.Thin >= 1.3f, $"thin {thinned.Thin}");
        Assert.True(thinned.ToMesh().TriangleCount <= fullCount / 3);
        // A budget of 10 triangles is far too small for a whole coaster, yet the factor must stay
        // at 1 for one that stands on columns.
        var columns = CoasterSupports.Create(steel, Ground(steel), null, 10);
        Assert.Equal(1f, columns.Thin);
    }

    /// <summary>The room a seated rider needs above the rails (below them for a hung train), in one track frame.</summary>
    private readonly record struct RiderBox(Vector3 Position, Vector3 Right, Vector3 Up, Vector3 Forward, float Low, float High, float HalfWidth = 0.05f)
    {
        /// <summary>
        /// Coordinates come out as across, up and along, the order in which Crosses lists its
        /// limits. The three axes must be perpendicular unit vectors for lengths to be kept.
        /// </summary>
        private Vector3 Local(Vector3 p) => new(Vector3.Dot(p - Position, Right), Vector3.Dot(p - Position, Up), Vector3.Dot(p - Position, Forward));

        /// <summary>Whether the segment comes within the box's bounding sphere at all.</summary>
        public bool Near(Vector3 a, Vector3 b)
        {
            Vector3 d = b - a;
            // The fraction of the way from a to b that lies closest to Position, held to the
            // segment's ends. A segment of almost no length uses a itself and avoids a division by
            // zero.
            float t = d.SqrLength < 1e-12f ? 0f : Math.Clamp(Vector3.Dot(Position - a, d) / d.SqrLength, 0f, 1f);
            // The sphere must contain the whole box. The hung train's furthest corner is at the
            // root of 0.14² + 0.05² + 0.011², about 0.149, so 0.15 just covers it; a larger train
            // box needs a larger radius.
            return (a + d * t - Position).SqrLength < 0.15f * 0.15f;
        }

        /// <summary>
        /// Narrows the stretch of the segment that lies inside the box, one axis at a time, as
        /// fractions from a to b. Going from -0.1 to 0.1 across a box of half width 0.05 leaves
        /// 0.25 to 0.75; if the other two axes leave any of that, the segment crosses. Merely
        /// touching counts too.
        /// </summary>
        public bool Crosses(Vector3 a, Vector3 b)
        {
            Vector3 la = Local(a), lb = Local(b);
            float enter = 0f, exit = 1f;
            // Boxes reach 0.011 each way along the track, so those that TrainSpace sets 0.02 apart
            // overlap slightly on a straight and leave no slit between them.
            float[] lo = [-HalfWidth, Low, -0.011f], hi = [HalfWidth, High, 0.011f];
            for (int axis = 0; axis < 3; axis++)
            {
                float from = la[axis], delta = lb[axis] - from;
                // A segment parallel to these two faces is either outside them for its whole
                // length or not limited by them, and dividing by its near-zero delta would be
                // meaningless.
                if (Math.Abs(delta) < 1e-9f)
                {
                    if (from < lo[axis] || from > hi[axis]) return false;
                    continue;
                }
                float t0 = (lo[axis] - from) / delta, t1 = (hi[axis] - from) / delta;
                // With a negative delta the segment meets the high face first, so the smaller
                // fraction is taken as the entry and the larger as the exit.
                enter = Math.Max(enter, Math.Min(t0, t1));
                exit = Math.Min(exit, Math.Max(t0, t1));
                if (enter > exit) return false;
            }
            return true;
        }
    }

    /// <summary>
    /// Samples the track every 0.02 and skips the gap, where no train runs. The boxes begin 0.02
    /// from the track line, above it or, for an inverted coaster, below it, so that supports may
    /// reach the track itself.
    /// </summary>
    private static List<RiderBox> TrainSpace(CoasterLayout layout)
    {
        var boxes = new List<RiderBox>();
        for (float d = 0f; d < layout.Length; d += 0.02f)
        {
            if (layout.InGap(d)) continue;
            var f = layout.FrameAt(d);
            boxes.Add(layout.Inverted
                ? new RiderBox(f.Position, f.Right, f.Up, f.Forward, -0.14f, -0.02f)
                : new RiderBox(f.Position, f.Right, f.Up, f.Forward, 0.02f, 0.12f));
        }
        return boxes;
    }

    /// <summary>The separate solids of one slot: vertices joined by triangles or by standing on the same spot.</summary>
    private static List<List<Vector3>> Pieces(Mesh mesh, int slot)
    {
        var triangles = mesh.GetTriangles(slot);
        var parent = new Dictionary<int, int>();
        int Find(int i)
        {
            while (parent[i] != i) i = parent[i] = parent[parent[i]];
            return i;
        }
        void Join(int a, int b) => parent[Find(a)] = Find(b);
        // Flat caps and smooth sides hold separate vertices at the same place, with no triangle
        // between them. Joining equal positions keeps such a solid in one piece.
        var bySpot = new Dictionary<Vector3, int>();
        foreach (int v in triangles)
        {
            if (parent.ContainsKey(v)) continue;
            parent[v] = v;
            if (bySpot.TryGetValue(mesh.Positions[v], out int same)) Join(v, same);
            else bySpot[mesh.Positions[v]] = v;
        }
        // Runs only after every vertex has its entry in parent, as Find looks up each index it is
        // given. Two joins are enough to connect three corners.
        for (int t = 0; t < triangles.Length; t += 3)
        {
            Join(triangles[t], triangles[t + 1]);
            Join(triangles[t], triangles[t + 2]);
        }
        return [.. parent.Keys.GroupBy(Find).Select(g => g.Select(v => mesh.Positions[v]).Distinct().ToList())];
    }
}
