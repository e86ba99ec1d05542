using System.Numerics;

namespace Curbside.Platform.Desktop;

/// <summary>
/// Places the 1280×720 reference canvas in a window: scaled uniformly to fit (the smaller of the two
/// ratios) and centred. The 3D view still fills the whole window; only the interface keeps the canvas.
/// </summary>
public readonly record struct CanvasMapping(float Scale, float OffsetX, float OffsetY, int WindowWidth, int WindowHeight)
{
    public const float ReferenceWidth = Canvas.Width;
    public const float ReferenceHeight = Canvas.Height;

    public static CanvasMapping ForWindow(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        float scale = MathF.Min(width / ReferenceWidth, height / ReferenceHeight);
        return new CanvasMapping(scale, (width - ReferenceWidth * scale) * 0.5f, (height - ReferenceHeight * scale) * 0.5f, width, height);
    }

    public Vector2 ToWindow(Vector2 canvas) => new(OffsetX + canvas.X * Scale, OffsetY + canvas.Y * Scale);

    public Vector2 ToCanvas(Vector2 window) => new((window.X - OffsetX) / Scale, (window.Y - OffsetY) / Scale);

    /// <summary>A canvas rectangle (x, y, width, height) in window pixels.</summary>
    public Vector4 ToWindow(Vector4 rect) => new(OffsetX + rect.X * Scale, OffsetY + rect.Y * Scale, rect.Z * Scale, rect.W * Scale);

    /// <summary>Tilt from the pointer across the whole window: -1 at the left edge, 1 at the right edge.</summary>
    public float TiltFromWindowX(float windowX) => MathX.Clamp(windowX / Math.Max(1, WindowWidth - 1) * 2f - 1f, -1f, 1f);

    /// <summary>Whole-pixel rectangle for clipping, covering the given one and cut to the window.</summary>
    public (int X, int Y, int W, int H) ClipRect(Vector4 windowRect)
    {
        int x0 = (int)MathF.Floor(MathF.Max(0, windowRect.X));
        int y0 = (int)MathF.Floor(MathF.Max(0, windowRect.Y));
        int x1 = (int)MathF.Ceiling(MathF.Min(WindowWidth, windowRect.X + windowRect.Z));
        int y1 = (int)MathF.Ceiling(MathF.Min(WindowHeight, windowRect.Y + windowRect.W));
        return (x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    /// <summary>Intersection of two rectangles (x, y, width, height); empty when they do not overlap.</summary>
    public static Vector4 Intersect(Vector4 a, Vector4 b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.X + a.Z, b.X + b.Z), y1 = MathF.Min(a.Y + a.W, b.Y + b.W);
        return new Vector4(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }
}
