/*
 * Measures the physics step with eight cars on a large mesh ground and starts the other
 * benchmarks, all without a window. Run does everything, RunPhysics only the physics and the
 * headless race. Both call Drive, which builds a fresh scene, warms it up, times fixed steps and
 * returns a Result; Report turns that into rows of BenchTable, which are printed together at the
 * end. Drive also hashes the final poses, so two builds can be compared for equal results as well
 * as speed.
 */
using System.Diagnostics;
using System.Globalization;
using Tarnwick.Game;
using Tarnwick.Platform;

namespace Tarnwick.Workbench;

/// <summary>The benchmark: times and allocations of the game's heavy steps, headless.</summary>
internal static class Bench
{
    private const int Cars = 8;
    private const int GroundCells = 388; // 2 × 388² ≈ 301,000 triangles
    private const float GroundSize = 800f;
    private const float WarmUpSeconds = 3f;
    /// <summary>
    /// At 0.02 s a step this is 10 s of game time.
    /// </summary>
    private const int MeasuredSteps = 500;

    public static int Run()
    {
        // Headless mode and the course modules are set up before the first scene is built.
        Application.Headless = true;
        CourseModules.Initialize();
        Log.Info("[perf] bench: physics steps of 8 cars on a " + (2 * GroundCells * GroundCells).ToString(CultureInfo.InvariantCulture) + "-triangle ground");
        // One untimed run first: otherwise the first line also times the JIT compiling and re-optimising the step.
        Drive(VehicleDesign.Starter());
        Report("8 starter cars", Drive(VehicleDesign.Starter()), 0.6);
        Report("8 cars of 300 blocks", Drive(ThreeHundredBlocks()), 2.0);
        CourseBench.Run();
        GameBench.Run();
        RenderBench.Run();
        NetBench.Run();
        BenchTable.PrintSummary();
        // The exit code is 0 even when a target is missed; misses show only in the log and the
        // table.
        return 0;
    }

    /// <summary>The physics step lines and the headless race alone, for work on the physics.</summary>
    public static int RunPhysics()
    {
        Application.Headless = true;
        CourseModules.Initialize();
        Drive(VehicleDesign.Starter());
        Report("8 starter cars", Drive(VehicleDesign.Starter()), 0.6);
        Report("8 cars of 300 blocks", Drive(ThreeHundredBlocks()), 2.0);
        CourseBench.RaceSpeed();
        BenchTable.PrintSummary();
        return 0;
    }

    private readonly record struct Result(double MeanMs, double WorstMs, long BytesPerStep, ulong Fingerprint);

    private static void Report(string cars, Result r, double targetMs)
    {
        // The target is held against the mean alone; the worst step is printed for information.
        BenchTable.Add("physics step, " + cars,
            string.Create(CultureInfo.InvariantCulture, $"{r.MeanMs:0.000} ms on average, {r.WorstMs:0.000} ms at worst, end state {r.Fingerprint:x16}"),
            string.Create(CultureInfo.InvariantCulture, $"at most {targetMs:0.0} ms"), r.MeanMs <= targetMs);
        // Here the target is exactly zero, so a single byte a step counts as a miss.
        BenchTable.Add("allocation while driving, " + cars, string.Create(CultureInfo.InvariantCulture, $"{r.BytesPerStep} bytes a step"),
            "nothing", r.BytesPerStep == 0);
    }

    /// <summary>Eight cars driving circles of their own; one frame is one physics step of 0.02 s.</summary>
    private static Result Drive(VehicleDesign design)
    {
        var scene = new Scene();
        var ground = new GameObject(scene, "Ground");
        ground.AddComponent<MeshCollider>().Mesh = Ground();
        var cars = new List<VehicleBody>();
        for (int i = 0; i < Cars; i++)
        {
            // Two rows of four, 12 apart in x and 14 in z, each car turned 45° further than the
            // last. Car 5 stands at (−6, 1.2, 7) heading 225°.
            var position = new Vector3((i % 4) * 12f - 18f, 1.2f, (i / 4) * 14f - 7f);
            var car = VehicleBody.Spawn(scene, design, position, Quaternion.Euler(0, i * 45f, 0));
            car.Pedal = 0.6f;
            // Pedal and steering are set once and never change, so every run of a design gets the
            // same input.
            car.SteerInput = i % 2 == 0 ? 0.5f : -0.5f;
            cars.Add(car);
        }
        // About 150 untimed steps let the cars drop onto the ground and get moving, so the figures
        // cover steady driving.
        for (float t = 0; t < WarmUpSeconds; t += Clock.FixedStep) scene.Frame(Clock.FixedStep);

        var watch = new Stopwatch();
        double worst = 0;
        // Counts this thread's allocations only. It is read before the loop and again right after
        // it, so the checks and hashing below do not count.
        long before = GC.GetAllocatedBytesForCurrentThread();
        watch.Start();
        for (int i = 0; i < MeasuredSteps; i++)
        {
            long start = watch.ElapsedTicks;
            scene.Frame(Clock.FixedStep);
            // Ticks become milliseconds through the stopwatch's frequency: 5,000 ticks at
            // 10,000,000 a second are 0.5 ms.
            worst = Math.Max(worst, (watch.ElapsedTicks - start) * 1000.0 / Stopwatch.Frequency);
        }
        watch.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // Only a NaN or infinite position is reported, and the run still returns its figures.
        foreach (var car in cars)
            if (!car.Transform.Position.IsFinite) Log.Warning("[perf] a car left the world");
        ulong fingerprint = 14695981039346656037ul;
        // Each car's hash starts from the one before, so a single value covers all eight and
        // depends on their order.
        foreach (var car in cars) fingerprint = Fingerprint(car.Transform, fingerprint);
        // The division is in whole numbers, so the figure is rounded down to full bytes a step.
        return new Result(watch.Elapsed.TotalMilliseconds / MeasuredSteps, worst, bytes / MeasuredSteps, fingerprint);
    }

    /// <summary>A hash of the exact bits of every pose under a car, so that a faster step can be shown to compute the same.</summary>
    internal static ulong Fingerprint(Transform t, ulong hash)
    {
        var p = t.Position;
        var q = t.Rotation;
        // Hashing bits rather than rounded values makes a difference in the last digit show; even
        // 0 and −0 differ. The order of the seven numbers is part of the result.
        foreach (float f in (ReadOnlySpan<float>)[p.X, p.Y, p.Z, q.X, q.Y, q.Z, q.W])
            hash = (hash ^ (uint)BitConverter.SingleToInt32Bits(f)) * 1099511628211ul;
        // Goes depth first in the order of Children, so adding or reordering children changes the
        // fingerprint even if nothing moved.
        foreach (var child in t.Children) hash = Fingerprint(child, hash);
        return hash;
    }

    private static Mesh Ground()
    {
        // A row of 388 cells has 389 corners, which gives 151,321 vertices shared between
        // neighbouring cells.
        int n = GroundCells + 1;
        float cell = GroundSize / GroundCells;
        var positions = new Vector3[n * n];
        for (int row = 0; row < n; row++)
            for (int col = 0; col < n; col++)
            {
                // Centres the ground on the origin, from −400 to 400 on both axes.
                float x = col * cell - GroundSize / 2, z = row * cell - GroundSize / 2;
                // Noise between 0 and 1 becomes gentle bumps of up to 0.75 either way; the factor
                // 0.02 stretches one unit of noise over 50 units of ground.
                positions[row * n + col] = new Vector3(x, (Perlin.Noise(x * 0.02f, z * 0.02f) - 0.5f) * 1.5f, z);
            }
        var triangles = new int[GroundCells * GroundCells * 6];
        int at = 0;
        for (int row = 0; row < GroundCells; row++)
            for (int col = 0; col < GroundCells; col++)
            {
                int corner = row * n + col;
                // Corner + 1 is the next vertex in x and corner + n the next in z. Both triangles
                // of a cell run in the same sense, so their normals point up; swapping two indices
                // would turn a face over.
                triangles[at++] = corner; triangles[at++] = corner + n; triangles[at++] = corner + 1;
                triangles[at++] = corner + 1; triangles[at++] = corner + n; triangles[at++] = corner + n + 1;
            }
        var mesh = new Mesh("Bench ground") { Positions = positions, Triangles = triangles };
        // Normals and bounds are worked out from the positions and triangles, so this has to
        // follow their assignment.
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>The starter car grown by single boxes on top of its chassis, up to the part limit.</summary>
    internal static VehicleDesign ThreeHundredBlocks()
    {
        var design = VehicleDesign.Starter();
        // A new box needs a neighbour below or at one of its four sides; one above does not count.
        Int3[] supports = [new(0, -1, 0), new(1, 0, 0), new(-1, 0, 0), new(0, 0, 1), new(0, 0, -1)];
        // Each layer is swept three times, because a cell refused for want of a neighbour may have
        // gained one later in the same sweep: x = −3 can rest on a box placed afterwards at x =
        // −2. The count is tested in the inner loops too, so filling stops exactly at the cap.
        for (int y = 4; y < VehicleDesign.Height && design.Count < BlockCatalog.PartCap; y++)
            for (int pass = 0; pass < 3; pass++)
                for (int z = -8; z <= 5 && design.Count < BlockCatalog.PartCap; z++)
                    for (int x = -3; x <= 2 && design.Count < BlockCatalog.PartCap; x++)
                    {
                        var cell = new Int3(x, y, z);
                        var box = BlockData.Create(BlockType.Box, cell, Int3.One, 0);
                        // A null from CheckPlacement means the box may go there, and a negative
                        // index from BlockAt means an empty cell.
                        if (design.CheckPlacement(box) == null && supports.Any(d => design.BlockAt(cell + d) >= 0)) design.Add(box);
                    }
        design.Validate(out bool canDrive);
        // Stops the benchmark rather than timing a car that is short of blocks, cannot drive or
        // has loose parts, whose figures would not be comparable.
        if (design.Count != BlockCatalog.PartCap || !canDrive || design.ConnectedToRoot().Count != design.Count)
            throw new InvalidOperationException("the 300-block bench car is not a whole, drivable car");
        return design;
    }
}
