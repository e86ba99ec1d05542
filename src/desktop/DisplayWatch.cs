using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Curbside.Platform.Desktop;

/// <summary>
/// What happens when the X display takes the game's window away without asking it to close: another program
/// destroys it (a protocol error such as BadDrawable on the next drawing) or the display's connection goes (the X
/// server ends, a kill of its client). X's own handlers print their report and end the process with 1; these say what
/// happened in one line of the game's log (echoed to the terminal as a problem) and end it with
/// <see cref="ExitCode"/>. The save is as the last finished frame left it.
/// </summary>
public static unsafe partial class DisplayWatch
{
    /// <summary>The process's exit code when the display took the window away.</summary>
    public const int ExitCode = 5;

    private static GameLog? _log;
    private static bool _installed;

    /// <summary>Installs the handlers (once; the later log wins); does nothing where there is no libX11.</summary>
    public static void Install(GameLog log)
    {
        _log = log;
        if (_installed || !(OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()) || !NativeLibrary.TryLoad(X11, out _)) return;
        _installed = true;
        XSetErrorHandler(&OnError);
        XSetIOErrorHandler(&OnConnectionLost);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnError(IntPtr display, IntPtr error)
    {
        // XErrorEvent: int type; Display* display; XID resourceid; unsigned long serial; unsigned char error_code, ...
        byte code = Marshal.ReadByte(error, 4 * IntPtr.Size);
        var name = stackalloc byte[80];
        XGetErrorText(display, code, name, 80);
        string text = Marshal.PtrToStringUTF8((IntPtr)name) ?? code.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Stop($"curbside: the display took the game's window away (X error {text}); the game has stopped");
        return 0;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnConnectionLost(IntPtr display)
    {
        Stop("curbside: the connection to the display was lost; the game has stopped");
        return 0;
    }

    private static void Stop(string line)
    {
        try
        {
            _log?.Warn(line);
            Console.Out.Flush();
        }
        catch
        {
            // the line is a last word: nothing may keep the exit from happening
        }
        // X cannot be used any more, so nothing that would close the window runs: the process ends here
        _exit(ExitCode);
    }

    private const string X11 = "libX11.so.6";

    [LibraryImport(X11)]
    private static partial IntPtr XSetErrorHandler(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int> handler);

    [LibraryImport(X11)]
    private static partial IntPtr XSetIOErrorHandler(delegate* unmanaged[Cdecl]<IntPtr, int> handler);

    [LibraryImport(X11)]
    private static partial int XGetErrorText(IntPtr display, int code, byte* buffer, int length);

    [LibraryImport("libc")]
    private static partial void _exit(int status);
}
