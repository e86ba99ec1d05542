namespace Curbside.Platform.Desktop;

/// <summary>The window or its graphics context could not be created (no display, no OpenGL 3.3).</summary>
public sealed class DesktopUnavailableException : Exception
{
    public DesktopUnavailableException(string message) : base(message) { }
}
