using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Curbside.Tests.Desktop;

/// <summary>
/// A virtual X display of the test's own (Xvfb, on a free display number it picks itself) and the few
/// X calls a test needs to act as the player's desktop would: find the game's window, press keys on it
/// (XTEST, the same path as a keyboard) and ask it to close as a window manager does (WM_DELETE_WINDOW).
/// </summary>
public sealed class XDisplay : IDisposable
{
    private readonly Process _server;
    private readonly IntPtr _display;

    private XDisplay(Process server, string name)
    {
        _server = server;
        Name = name;
        _display = XOpenDisplay(name);
        if (_display == IntPtr.Zero) throw new InvalidOperationException($"cannot connect to the X display {name}");
        // Xlib's own handler ends the process on any error (a window not yet shown, say); a refused call is simply tried again
        XSetErrorHandler(IgnoreErrors);
    }

    private static readonly XErrorHandler IgnoreErrors = (_, _) => 0;

    private delegate int XErrorHandler(IntPtr display, IntPtr error);

    /// <summary>The value for DISPLAY.</summary>
    public string Name { get; }

    /// <summary>Null when a display can be started here (Xvfb and the X client libraries); otherwise why not.</summary>
    public static string? Unavailable { get; } = Probe();

    private static string? Probe()
    {
        if (!OperatingSystem.IsLinux()) return "the X display tests run on Linux";
        if (!File.Exists("/usr/bin/Xvfb")) return "Xvfb is not installed";
        if (!NativeLibrary.TryLoad("libX11.so.6", out _)) return "libX11 is not installed";
        if (!NativeLibrary.TryLoad("libXtst.so.6", out _)) return "libXtst is not installed";
        return null;
    }

    public static XDisplay Start()
    {
        var info = new ProcessStartInfo("/usr/bin/Xvfb", ["-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp"])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        var server = Process.Start(info) ?? throw new InvalidOperationException("Xvfb did not start");
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        string? number = server.StandardOutput.ReadLine(); // written once the display accepts clients
        if (string.IsNullOrWhiteSpace(number))
        {
            server.Kill();
            throw new InvalidOperationException("Xvfb gave no display number");
        }
        return new XDisplay(server, ":" + number.Trim());
    }

    /// <summary>The top-level window with this title, or 0.</summary>
    public IntPtr FindWindow(string title)
    {
        IntPtr root = XDefaultRootWindow(_display);
        if (XQueryTree(_display, root, out _, out _, out IntPtr children, out uint count) == 0) return IntPtr.Zero;
        try
        {
            for (int i = 0; i < count; i++)
            {
                IntPtr w = Marshal.ReadIntPtr(children, i * IntPtr.Size);
                if (XFetchName(_display, w, out IntPtr name) != 0 && name != IntPtr.Zero)
                {
                    string? text = Marshal.PtrToStringUTF8(name);
                    XFree(name);
                    if (text == title) return w;
                }
            }
        }
        finally
        {
            if (children != IntPtr.Zero) XFree(children);
        }
        return IntPtr.Zero;
    }

    /// <summary>
    /// The window with this title once it is there: looked for again until it appears or
    /// <paramref name="gaveUp"/> says it never will (the program ended); 0 then.
    /// </summary>
    public IntPtr WaitForWindow(string title, Func<bool> gaveUp)
    {
        var guard = Stopwatch.StartNew();
        while (guard.Elapsed < Curbside.Tests.Host.GameProcess.Guard)
        {
            IntPtr w = FindWindow(title);
            if (w != IntPtr.Zero || gaveUp()) return w;
            Thread.Sleep(20); // the condition is checked again; no time is assumed
        }
        return IntPtr.Zero;
    }

    /// <summary>Gives the window the keyboard, as clicking into it would, once it is shown; false if <paramref name="gaveUp"/> first.</summary>
    public bool Focus(IntPtr window, Func<bool>? gaveUp = null)
    {
        var guard = Stopwatch.StartNew();
        while (guard.Elapsed < Curbside.Tests.Host.GameProcess.Guard)
        {
            XSetInputFocus(_display, window, 2 /* RevertToParent */, IntPtr.Zero);
            XSync(_display, false);
            XGetInputFocus(_display, out IntPtr focused, out _);
            if (focused == window) return true;
            if (gaveUp?.Invoke() == true) return false;
            Thread.Sleep(20); // not shown yet: asked again
        }
        return false;
    }

    /// <summary>Presses or releases a key by its keysym (0xff0d Return, 'w' for W).</summary>
    public void Key(uint keysym, bool down)
    {
        uint code = XKeysymToKeycode(_display, (IntPtr)keysym);
        XTestFakeKeyEvent(_display, code, down, IntPtr.Zero);
        XSync(_display, false);
    }

    /// <summary>Asks the window to close, as its title bar's close button would.</summary>
    public void RequestClose(IntPtr window)
    {
        var e = new XClientMessageEvent
        {
            type = 33, // ClientMessage
            window = window,
            message_type = XInternAtom(_display, "WM_PROTOCOLS", false),
            format = 32,
            l0 = XInternAtom(_display, "WM_DELETE_WINDOW", false),
        };
        XSendEvent(_display, window, false, IntPtr.Zero, ref e);
        XSync(_display, false);
    }

    /// <summary>Destroys the window from outside, as another program may: its owner is not asked.</summary>
    public void DestroyWindow(IntPtr window)
    {
        XDestroyWindow(_display, window);
        XSync(_display, false);
    }

    /// <summary>Ends the connection of the program that owns the window, as xkill does.</summary>
    public void KillClient(IntPtr window)
    {
        XKillClient(_display, window);
        XSync(_display, false);
    }

    public void Dispose()
    {
        XCloseDisplay(_display);
        try
        {
            if (!_server.HasExited) _server.Kill();
            _server.WaitForExit();
        }
        catch (InvalidOperationException) { }
        _server.Dispose();
    }

    // One XEvent is 24 longs; the client message fills the start of it.
    [StructLayout(LayoutKind.Sequential)]
    private struct XClientMessageEvent
    {
        public int type;
        public IntPtr serial;
        public int send_event;
        public IntPtr display;
        public IntPtr window;
        public IntPtr message_type;
        public int format;
        public IntPtr l0, l1, l2, l3, l4;
        public IntPtr p0, p1, p2, p3, p4, p5, p6, p7, p8, p9, p10, p11;
    }

    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(string name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")] private static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XQueryTree(IntPtr display, IntPtr w, out IntPtr root, out IntPtr parent, out IntPtr children, out uint count);
    [DllImport("libX11.so.6")] private static extern int XFetchName(IntPtr display, IntPtr w, out IntPtr name);
    [DllImport("libX11.so.6")] private static extern int XFree(IntPtr data);
    [DllImport("libX11.so.6")] private static extern IntPtr XInternAtom(IntPtr display, string name, bool onlyIfExists);
    [DllImport("libX11.so.6")] private static extern int XSendEvent(IntPtr display, IntPtr w, bool propagate, IntPtr mask, ref XClientMessageEvent e);
    [DllImport("libX11.so.6")] private static extern IntPtr XSetErrorHandler(XErrorHandler handler);
    [DllImport("libX11.so.6")] private static extern int XGetInputFocus(IntPtr display, out IntPtr focus, out int revertTo);
    [DllImport("libX11.so.6")] private static extern int XSetInputFocus(IntPtr display, IntPtr w, int revertTo, IntPtr time);
    [DllImport("libX11.so.6")] private static extern uint XKeysymToKeycode(IntPtr display, IntPtr keysym);
    [DllImport("libX11.so.6")] private static extern int XSync(IntPtr display, bool discard);
    [DllImport("libX11.so.6")] private static extern int XDestroyWindow(IntPtr display, IntPtr w);
    [DllImport("libX11.so.6")] private static extern int XKillClient(IntPtr display, IntPtr resource);
    [DllImport("libXtst.so.6")] private static extern int XTestFakeKeyEvent(IntPtr display, uint keycode, bool isPress, IntPtr delay);
}

/// <summary>A fact that needs an <see cref="XDisplay"/>; skipped, with the reason, where none can be started.</summary>
public sealed class XDisplayFactAttribute : FactAttribute
{
    public XDisplayFactAttribute()
    {
        if (XDisplay.Unavailable is { } why) Skip = why;
    }
}

/// <summary>A theory that needs an <see cref="XDisplay"/>; skipped, with the reason, where none can be started.</summary>
public sealed class XDisplayTheoryAttribute : TheoryAttribute
{
    public XDisplayTheoryAttribute()
    {
        if (XDisplay.Unavailable is { } why) Skip = why;
    }
}
