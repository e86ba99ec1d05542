using System.Numerics;

namespace Curbside.Platform;

/// <summary>Arranges its active children in a grid and reports the height they need.</summary>
public sealed class GridLayout : Component
{
    public float CellWidth = 200f, CellHeight = 200f, SpacingX = 16f, SpacingY = 16f, PaddingLeft, PaddingTop, PaddingBottom;
    public int Columns = 3;

    /// <summary>The minimum height of the arranged content.</summary>
    public float minHeight
    {
        get
        {
            int n = 0;
            foreach (var c in GameObject.Children) if (c.ActiveSelf && !c.IsDestroyed) n++;
            int rows = (n + Math.Max(1, Columns) - 1) / Math.Max(1, Columns);
            return PaddingTop + PaddingBottom + rows * CellHeight + Math.Max(0, rows - 1) * SpacingY;
        }
    }

    internal void Arrange()
    {
        int i = 0;
        int cols = Math.Max(1, Columns);
        foreach (var c in GameObject.Children)
        {
            if (!c.ActiveSelf || c.IsDestroyed) continue;
            if (c.GetComponent<RectTransform>() is { } rt)
            {
                rt.Anchor = Vector2.Zero;
                rt.Pivot = Vector2.Zero;
                rt.X = PaddingLeft + (i % cols) * (CellWidth + SpacingX);
                rt.Y = PaddingTop + (i / cols) * (CellHeight + SpacingY);
                rt.Width = CellWidth;
                rt.Height = CellHeight;
            }
            i++;
        }
    }
}

/// <summary>A clipped viewport whose content scrolls vertically with the wheel or a drag.</summary>
public sealed class ScrollView : Component
{
    public RectTransform? Content;
    public float ScrollSpeed = 60f;
    public float Scroll;

    internal void Apply(InputState input, RectTransform self)
    {
        if (Content == null) return;
        if (self.Contains(input.PointerPosition))
        {
            Scroll -= input.ScrollAxis * ScrollSpeed;
            // the pointer moves in canvas pixels, the content in its own
            if (input.PointerHeld) Scroll -= input.PointerDelta.Y / MathF.Max(0.01f, self.CanvasScale);
        }
        float max = MathF.Max(0f, Content.Height - self.Height);
        Scroll = MathX.Clamp(Scroll, 0f, max);
        self.ContentOffset = new Vector2(0f, -Scroll);
    }
}
