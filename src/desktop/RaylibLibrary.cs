using System.Runtime.InteropServices;
using Raylib_cs;

namespace Curbside.Platform.Desktop;

/// <summary>
/// Whether the graphics library (raylib, a native library shipped beside the game) can be loaded, asked before
/// anything calls into it: a damaged install would otherwise end in a runtime stack trace at the first call.
/// </summary>
public static class RaylibLibrary
{
    private static string? _problem;
    private static bool _checked;

    /// <summary>Null when raylib loads; otherwise one line saying which file and why.</summary>
    public static string? Problem()
    {
        if (_checked) return _problem;
        _checked = true;
        try
        {
            // the same search the runtime makes for the first call: the game's folder and its runtimes/ tree
            NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
        }
        catch (Exception e) when (e is DllNotFoundException or BadImageFormatException)
        {
            _problem = $"the graphics library raylib is missing or cannot be loaded ({Reason(e.Message)}); reinstall the game, or run with --headless";
        }
        return _problem;
    }

    // The loader's own words for the game's copy of the library, in one line: "…/libraylib.so: invalid ELF header".
    private static string Reason(string message)
    {
        string[] lines = message.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        string? named = lines.FirstOrDefault(l => l.Contains(AppContext.BaseDirectory, StringComparison.Ordinal) && !l.Contains("No such file", StringComparison.Ordinal));
        return named?.TrimEnd('.') ?? $"it is not in the game's folder {AppContext.BaseDirectory.TrimEnd('/')}";
    }
}

/// <summary>The graphics library could not be loaded: the install is damaged.</summary>
public sealed class RaylibMissingException : Exception
{
    public RaylibMissingException(string message) : base(message) { }
}
