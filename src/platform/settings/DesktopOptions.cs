namespace Curbside.Platform.Settings;

/// <summary>How the desktop window is opened. Values outside their range are brought into it when the window opens.</summary>
public sealed class DesktopOptions
{
    public int Width = 1280, Height = 720;
    public bool Fullscreen;
    public bool Vsync = true;
    /// <summary>Multisampling: 4 asks for 4× MSAA, 0 or 1 for none.</summary>
    public int Msaa = 4;
    public float MasterVolume = 1f, EffectsVolume = 1f;
    public string Title = "Curbside";
    public bool Hidden;
    /// <summary>Frame cap without vsync (0 = uncapped, for benchmarks).</summary>
    public int TargetFps = 60;
    /// <summary>Share of the window's pixels the 3D view is drawn at (0.5 to 1; the interface is always drawn at full size).</summary>
    public float RenderScale = 1f;
    /// <summary>Soft shadow discs under the trucks, bins and trees.</summary>
    public bool Shadows = true;
    /// <summary>
    /// Where raylib's own F12 capture ("screenshotNNN.png", built into the native library and not switchable)
    /// lands. Null: a "curbside-captures" folder in the temporary directory, so the working directory stays clean.
    /// </summary>
    public string? CaptureFolder;

    public DesktopOptions Clone() => (DesktopOptions)MemberwiseClone();
}
