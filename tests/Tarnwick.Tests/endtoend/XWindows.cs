using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Tarnwick.Tests.EndToEnd;

/// <summary>Real input and window requests on an X display: clicks and keys through xdotool, closing as a window manager would.</summary>
internal static partial class XWindows
{
    private const int ClientMessage = 33;

    /// <summary>Runs xdotool with the arguments on the display and returns what it printed.</summary>
    public static string Tool(string display, params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.Environment["DISPLAY"] = display;
        foreach (var a in args) start.ArgumentList.Add(a);
        using var tool = Process.Start(start)!;
        string output = tool.StandardOutput.ReadToEnd();
        tool.StandardError.ReadToEnd();
        tool.WaitForExit();
        return output.Trim();
    }

    /// <summary>The first window whose name matches, or 0.</summary>
    public static ulong Find(string display, string name)
    {
        string found = Tool(display, "search", "--name", name);
        string first = found.Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault() ?? "";
        return ulong.TryParse(first, out ulong id) ? id : 0;
    }

    /// <summary>Asks the window to close, as the close button of a window manager does (WM_DELETE_WINDOW).</summary>
    public static void Close(string display, ulong window)
    {
        nint x = XOpenDisplay(display);
        Assert.NotEqual(0, x);
        try
        {
            var message = new ClientMessageEvent
            {
                Type = ClientMessage,
                Window = window,
                MessageType = XInternAtom(x, "WM_PROTOCOLS", false),
                Format = 32,
                Data0 = (long)XInternAtom(x, "WM_DELETE_WINDOW", false),
            };
            Assert.NotEqual(0, XSendEvent(x, window, false, 0, ref message));
            XFlush(x);
        }
        finally
        {
            XCloseDisplay(x);
        }
    }

    // The client-message member of an XEvent on a 64-bit system; the union is 24 longs.
    [StructLayout(LayoutKind.Explicit, Size = 192)]
    private struct ClientMessageEvent
    {
        [FieldOffset(0)] public int Type;
        [FieldOffset(8)] public ulong Serial;
        [FieldOffset(16)] public int SendEvent;
        [FieldOffset(24)] public nint Display;
        [FieldOffset(32)] public ulong Window;
        [FieldOffset(40)] public ulong MessageType;
        [FieldOffset(48)] public int Format;
        [FieldOffset(56)] public long Data0;
        [FieldOffset(64)] public long Data1;
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial ulong XInternAtom(nint display, string name, [MarshalAs(UnmanagedType.Bool)] bool onlyIfExists);

    [LibraryImport("libX11.so.6")]
    private static partial int XSendEvent(nint display, ulong window, [MarshalAs(UnmanagedType.Bool)] bool propagate, long mask, ref ClientMessageEvent message);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}
