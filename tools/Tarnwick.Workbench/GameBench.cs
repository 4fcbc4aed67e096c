using System.Diagnostics;
using System.Globalization;
using Tarnwick.Game;
using Tarnwick.Platform;

namespace Tarnwick.Workbench;

/// <summary>Game figures of the benchmark: start to the menu in a window, the game code of a race frame and an edit in the builder.</summary>
internal static class GameBench
{
    private const float FrameSeconds = 1f / 60f;
    private const int WarmFrames = 120;
    private const int MeasuredFrames = 900;

    public static void Run()
    {
        StartToMenu();
        RaceFrame();
        EditOfABigCar();
    }

    /// <summary>Starts the game in a window of its own and waits for its first frame on screen.</summary>
    private static void StartToMenu()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && !OperatingSystem.IsWindows() && !OperatingSystem.IsMacOS())
        {
            BenchTable.NotMeasured(StartWhat, StartTarget, "no display");
            return;
        }
        string folder = TempFolder();
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Tarnwick.dll"));
        start.Environment[Settings.HomeVariable] = folder;
        using var game = Process.Start(start)!;
        game.ErrorDataReceived += (_, _) => { };
        game.BeginErrorReadLine();
        string? line, figure = null;
        while ((line = game.StandardOutput.ReadLine()) != null)
        {
            const string Marker = "[perf] first frame on screen ";
            int at = line.IndexOf(Marker, StringComparison.Ordinal);
            if (at < 0) continue;
            figure = line[(at + Marker.Length)..].Split(' ')[0];
            break;
        }
        game.Kill();
        game.WaitForExit();
        Directory.Delete(folder, recursive: true);
        if (figure != null && double.TryParse(figure, NumberStyles.Float, CultureInfo.InvariantCulture, out double ms))
            BenchTable.Add(StartWhat, BenchTable.Ms(ms) + " from process start to the first frame on screen", StartTarget, ms <= 1500);
        else BenchTable.NotMeasured(StartWhat, StartTarget, "the game showed no frame");
    }

    private const string StartWhat = "start to menu";
    private const string StartTarget = "at most 1500 ms";

    /// <summary>A race of seven bots and a parked player: the mean and worst time of a whole frame without drawing.</summary>
    private static void RaceFrame()
    {
        string folder = TempFolder();
        var settings = new Settings(folder);
        settings.SetString(RoomSettings.Key, new RoomSettings { Bots = 7, Laps = 3 }.ToJson());
        settings.SetString(BlockBuilder.SaveKey, VehicleDesign.Starter().ToJson());
        settings.Flush();
        bool headless = Application.Headless;
        // The game's sounds, tyre tracks and dashboard are game code too.
        Application.Headless = false;
        var scene = new Scene { Settings = settings };
        scene.Input.ScreenSize = new Vector2(1280, 800);
        var game = GarageScene.Build(scene);
        scene.Frame(FrameSeconds);
        game.CreateRoom();
        Press(scene, Key.Tab);
        ((IAsyncResult?)game.CourseGeneration)?.AsyncWaitHandle.WaitOne();
        Press(scene, Key.F5);
        for (int i = 0; i < 3000 && game.Race is not { Started: true }; i++)
        {
            ((IAsyncResult?)game.CourseGeneration)?.AsyncWaitHandle.WaitOne();
            scene.Frame(FrameSeconds);
        }
        if (game.Race is not { Started: true })
        {
            BenchTable.NotMeasured("race frame, 8 cars, game code without drawing", "at most 2 ms", "the race did not start");
            return;
        }
        for (int i = 0; i < WarmFrames; i++) scene.Frame(FrameSeconds);
        double total = 0, worst = 0;
        var watch = new Stopwatch();
        for (int i = 0; i < MeasuredFrames; i++)
        {
            watch.Restart();
            scene.Frame(FrameSeconds);
            double ms = watch.Elapsed.TotalMilliseconds;
            total += ms;
            worst = Math.Max(worst, ms);
        }
        int cars = game.Slots.Count(s => s.Car != null);
        double mean = total / MeasuredFrames;
        BenchTable.Add(string.Create(CultureInfo.InvariantCulture, $"race frame, {cars} cars, game code without drawing"),
            string.Create(CultureInfo.InvariantCulture, $"{mean:0.00} ms on average, {worst:0.00} ms at worst"), "at most 2 ms", mean <= 2);
        foreach (var o in scene.Roots.ToArray()) o.Destroy();
        scene.Frame(0f);
        Application.Headless = headless;
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Edits of a car of 300 blocks in the builder, each with its validation and the preview rebuilt: a block
    /// removed, then the removal undone, over and over.
    /// </summary>
    private static void EditOfABigCar()
    {
        var scene = new Scene();
        var builder = new GameObject(scene, "Builder").AddComponent<BlockBuilder>();
        builder.UseDesign(Bench.ThreeHundredBlocks());
        scene.Frame(FrameSeconds);
        const int Edits = 60;
        double total = 0, worst = 0;
        var watch = new Stopwatch();
        for (int i = 0; i < Edits + 4; i++)
        {
            watch.Restart();
            if (i % 2 == 0) builder.RemoveBlock(builder.Design.Count - 1 - (i / 2) % 50);
            else builder.Undo();
            double ms = watch.Elapsed.TotalMilliseconds;
            // The first few warm the JIT.
            if (i < 4) continue;
            total += ms;
            worst = Math.Max(worst, ms);
        }
        if (builder.Design.Count != BlockCatalog.PartCap) Log.Warning("[perf] the edits did not leave the car whole");
        double mean = total / Edits;
        BenchTable.Add("edit of a 300-block car, with validation and preview",
            string.Create(CultureInfo.InvariantCulture, $"{mean:0.0} ms on average, {worst:0.0} ms at worst, over {Edits} edits"), "at most 16 ms", mean <= 16);
        foreach (var o in scene.Roots.ToArray()) o.Destroy();
        scene.Frame(0f);
    }

    private static void Press(Scene scene, Key key)
    {
        scene.Input.BeginFrame();
        scene.Input.KeyDown(key);
        scene.Input.KeyUp(key);
        scene.Frame(FrameSeconds);
    }

    private static string TempFolder()
    {
        string folder = Path.Combine(Path.GetTempPath(), "tarnwick-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        return folder;
    }
}
