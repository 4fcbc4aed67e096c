using Tarnwick.Game;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>The program's entry point.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        using var console = Log.AddSink(WriteToConsole);
        var headset = CommandLine.Device == "headset" ? new DesktopHeadset() : null;
        if (headset != null) ServerStartup.DeviceModel = headset.Model;
        bool xrSkipped = ServerStartup.SkipXR();
        // Made here, on the main thread, before any worker can generate a course.
        CourseModules.Initialize();
        // A headless run leaves before the stored settings are opened, so the flush at the end
        // does not apply to it.
        if (HeadlessStart.Wanted) return HeadlessStart.Run();
        var scene = new Scene { Settings = new Settings(Settings.DefaultFolder()) };
        if (headset != null)
        {
            scene.Device = new DeviceInfo { Mobile = true, Headset = headset };
            // Until this call the headset reports no display and lost poses, so with XR skipped it
            // stays in the scene but inactive.
            if (!xrSkipped) headset.Start();
            Log.Info("[startup] headset stand-in \"" + headset.Model + "\": " + (xrSkipped ? "XR off" : "head and hands from the mouse and keyboard, mono in the window"));
        }
        try
        {
            var phone = headset == null && PhoneStandIn.Wanted(CommandLine.Args) ? PhoneStandIn.FromCommandLine(CommandLine.Args) : null;
            // Declared inside the try, so the host is disposed before the settings are flushed.
            using var host = phone == null
                ? new WindowHost(scene) { Headset = headset != null ? new HeadsetControls(headset) : null }
                : new WindowHost(scene, width: PhoneStandIn.WindowWidth, height: PhoneStandIn.WindowHeight);
            if (phone != null) host.UsePhone(phone);
            // Before the scene is built, as a phone's start-up hook runs before its first scene.
            MobileDiagnostics.Begin(scene);
            var game = GarageScene.Build(scene);
            host.Run();
            game.OnApplicationQuit();
            return 0;
        }
        catch (DisplayUnavailableException e)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
        finally
        {
            // Runs after a failed start too; an unwritable folder gives a warning, which still
            // reaches the console because the sink outlives this block.
            scene.Settings.Flush();
        }
    }

    private static void WriteToConsole(LogLevel level, string line)
    {
        if (level == LogLevel.Info) Console.Out.WriteLine(line);
        else Console.Error.WriteLine((level == LogLevel.Warning ? "warning: " : "error: ") + line);
    }
}
