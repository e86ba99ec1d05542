namespace Curbside.Platform.Settings;

/// <summary>The graphics settings a first launch starts from, picked by the OpenGL renderer's name.</summary>
public static class GraphicsDefaults
{
    private static readonly string[] Software = ["llvmpipe", "softpipe", "swrast", "software rasterizer", "swiftshader", "microsoft basic render", "gdi generic"];

    /// <summary>Whether the renderer draws on the CPU (Mesa's llvmpipe and the like).</summary>
    public static bool IsSoftware(string? renderer)
    {
        if (string.IsNullOrWhiteSpace(renderer)) return false;
        foreach (var s in Software)
            if (renderer.Contains(s, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    /// <summary>Anti-aliasing samples (0, 2 or 4) and the 3D view's render scale (percent) for a renderer.</summary>
    public static (int Msaa, int RenderScalePercent) For(string? renderer) =>
        IsSoftware(renderer) ? (0, 75) : (4, 100);
}
