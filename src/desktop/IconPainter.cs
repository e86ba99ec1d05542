/*
 * Turns an icon value and a pixel square into immediate raylib shape calls, keeping no state
 * between calls. Square fits the square into an element's rectangle, and Draw wraps it with two
 * colours in a Pen, then runs the one case for that icon. The Pen scales fractions to pixels and
 * picks the main or detail colour; its triangles and quads, turned or not, all end in one helper
 * that settles corner order. Shapes paint over each other in call order, so a case draws its body
 * first and its details after it.
 */
using System.Numerics;
using Raylib_cs;

namespace Curbside.Platform.Desktop;

/// <summary>
/// The built-in interface icons, drawn with simple shapes in a square. Coordinates below are fractions of the
/// square (0,0 top-left, y down). Details that would be holes are drawn in a contrasting shade of the colour.
/// </summary>
internal static class IconPainter
{
    /// <summary>The square an icon takes inside an element: centred, a little inset.</summary>
    public static Rectangle Square(Rectangle r, float fill = 0.78f)
    {
        // The shorter side sets the size, so the icon never spills out of a long or tall element.
        // A 100 by 40 rectangle at the default fill gives a side of 31.2, offset by 34.4 across
        // and 4.4 down.
        float s = MathF.Min(r.Width, r.Height) * fill;
        return new Rectangle(r.X + (r.Width - s) / 2f, r.Y + (r.Height - s) / 2f, s, s);
    }

    public static void Draw(UiIcon icon, Rectangle square, Color4 color)
    {
        // Squares of half a pixel or less and all but invisible colours are dropped before any
        // shape is sent. Only the width is tested, because the Pen expects a true square.
        if (icon == UiIcon.None || square.Width <= 0.5f || color.A <= 0.001f) return;
        var p = new Pen(square, DesktopColors.ToRl(color), DesktopColors.ToRl(DetailOf(color)));
        // There is no default case, so an icon value not listed here draws nothing.
        switch (icon)
        {
            case UiIcon.Fuel:
                p.RRect(0.2f, 0.14f, 0.42f, 0.72f, 0.06f);
                p.RRect(0.27f, 0.22f, 0.28f, 0.2f, 0.03f, detail: true);
                p.Rect(0.14f, 0.84f, 0.54f, 0.08f);
                // The hose starts at 0.62, the body's right edge (0.2 + 0.42), and each segment
                // begins where the last one ended; the round ends Line adds close the corners.
                p.Line(0.62f, 0.3f, 0.8f, 0.42f, 0.06f);
                p.Line(0.8f, 0.42f, 0.8f, 0.72f, 0.06f);
                p.Line(0.8f, 0.72f, 0.7f, 0.78f, 0.06f);
                break;
            case UiIcon.Garbage:
                p.RRect(0.18f, 0.18f, 0.64f, 0.1f, 0.03f);
                p.Rect(0.4f, 0.1f, 0.2f, 0.09f);
                // The bin's top is at 0.31 while the lid ends at 0.28, and that gap of 0.03 is
                // what separates the two in a single colour.
                p.Quad(0.24f, 0.31f, 0.76f, 0.31f, 0.7f, 0.9f, 0.3f, 0.9f);
                p.Line(0.4f, 0.4f, 0.41f, 0.8f, 0.05f, detail: true);
                p.Line(0.6f, 0.4f, 0.59f, 0.8f, 0.05f, detail: true);
                break;
            case UiIcon.Flag:
                p.Line(0.24f, 0.08f, 0.24f, 0.94f, 0.07f);
                // Two quads share the edge at y 0.3, where the right side steps in from 0.82 to
                // 0.7. Together they form the notched tail, and each half stays convex, as Quad
                // needs.
                p.Quad(0.27f, 0.12f, 0.82f, 0.12f, 0.7f, 0.3f, 0.27f, 0.3f);
                p.Quad(0.27f, 0.3f, 0.7f, 0.3f, 0.82f, 0.48f, 0.27f, 0.48f);
                break;
            case UiIcon.Pause:
                p.RRect(0.24f, 0.18f, 0.18f, 0.64f, 0.04f);
                p.RRect(0.58f, 0.18f, 0.18f, 0.64f, 0.04f);
                break;
            case UiIcon.Play:
                p.Tri(0.28f, 0.16f, 0.28f, 0.84f, 0.84f, 0.5f);
                break;
            case UiIcon.Horn:
                p.Rect(0.12f, 0.4f, 0.16f, 0.2f);
                p.Quad(0.28f, 0.4f, 0.66f, 0.18f, 0.66f, 0.82f, 0.28f, 0.6f);
                p.Arc(0.66f, 0.5f, 0.12f, 0.17f, -45f, 45f);
                p.Arc(0.66f, 0.5f, 0.24f, 0.29f, -45f, 45f);
                break;
            case UiIcon.Padlock:
                // 180 to 360 degrees is the upper half of the ring. Its band runs from 0.27 to
                // 0.35 on the left, which is why the legs below are 0.08 wide and start at 0.27
                // and 0.65; they overlap both ring and body so no seam shows.
                p.Arc(0.5f, 0.42f, 0.15f, 0.23f, 180f, 360f);
                p.Rect(0.27f, 0.41f, 0.08f, 0.08f);
                p.Rect(0.65f, 0.41f, 0.08f, 0.08f);
                p.RRect(0.2f, 0.46f, 0.6f, 0.44f, 0.06f);
                p.Circle(0.5f, 0.63f, 0.06f, detail: true);
                p.Rect(0.475f, 0.64f, 0.05f, 0.14f, detail: true);
                break;
            case UiIcon.Coin:
                p.Circle(0.5f, 0.5f, 0.42f);
                p.Arc(0.5f, 0.5f, 0.3f, 0.35f, 0f, 360f, detail: true);
                p.RRect(0.45f, 0.3f, 0.1f, 0.4f, 0.03f, detail: true);
                break;
            case UiIcon.Gear:
                // Each bar passes through the centre and makes two opposite teeth, so four bars at
                // 0, 45, 90 and 135 degrees give eight. They reach 0.46 from the centre and the
                // disc only 0.3, leaving 0.16 of tooth showing.
                for (int i = 0; i < 4; i++) p.RotRect(0.5f, 0.5f, 0.18f, 0.92f, i * 45f);
                p.Circle(0.5f, 0.5f, 0.3f);
                p.Circle(0.5f, 0.5f, 0.12f, detail: true);
                break;
            // Arrow's shape points right at 0 degrees, and with y down a positive angle turns
            // clockwise, so 90 is down and 270 is up.
            case UiIcon.ArrowRight: Arrow(p, 0f); break;
            case UiIcon.ArrowDown: Arrow(p, 90f); break;
            case UiIcon.ArrowLeft: Arrow(p, 180f); break;
            case UiIcon.ArrowUp: Arrow(p, 270f); break;
            case UiIcon.Brake:
                p.RRect(0.14f, 0.3f, 0.72f, 0.42f, 0.08f);
                // The grooves fall at y 0.41, 0.51 and 0.61, centred on the pedal, which spans 0.3
                // to 0.72.
                for (int i = 0; i < 3; i++) p.Line(0.24f, 0.41f + i * 0.1f, 0.76f, 0.41f + i * 0.1f, 0.04f, detail: true);
                break;
            case UiIcon.Gas:
                p.RRect(0.3f, 0.1f, 0.4f, 0.8f, 0.08f);
                for (int i = 0; i < 5; i++) p.Line(0.38f, 0.24f + i * 0.13f, 0.62f, 0.24f + i * 0.13f, 0.04f, detail: true);
                break;
            case UiIcon.Wheel:
                p.Arc(0.5f, 0.5f, 0.33f, 0.44f, 0f, 360f);
                // The spokes end 0.4 from the centre, inside the rim's band of 0.33 to 0.44, so
                // they join it without a gap.
                p.Line(0.1f, 0.5f, 0.9f, 0.5f, 0.1f);
                p.Line(0.5f, 0.5f, 0.5f, 0.9f, 0.1f);
                p.Circle(0.5f, 0.5f, 0.13f);
                break;
            case UiIcon.Exhaust:
                p.Line(0.1f, 0.74f, 0.6f, 0.74f, 0.12f);
                p.Line(0.6f, 0.8f, 0.6f, 0.42f, 0.12f);
                p.RRect(0.52f, 0.38f, 0.16f, 0.07f, 0.02f);
                p.Circle(0.72f, 0.3f, 0.08f);
                p.Circle(0.83f, 0.18f, 0.06f);
                p.Circle(0.92f, 0.08f, 0.04f);
                break;
            case UiIcon.BullBar:
                // The middle of the band has radius 0.26, so the arch comes down at x 0.24 and
                // 0.76, exactly where the two uprights start. Move one and the other must follow.
                p.Arc(0.5f, 0.38f, 0.22f, 0.3f, 180f, 360f);
                p.Line(0.24f, 0.38f, 0.24f, 0.88f, 0.08f);
                p.Line(0.76f, 0.38f, 0.76f, 0.88f, 0.08f);
                p.Line(0.24f, 0.56f, 0.76f, 0.56f, 0.07f);
                p.Line(0.24f, 0.75f, 0.76f, 0.75f, 0.07f);
                p.Line(0.5f, 0.36f, 0.5f, 0.88f, 0.06f);
                break;
            case UiIcon.SunVisor:
                p.RRect(0.1f, 0.22f, 0.8f, 0.16f, 0.05f);
                p.Line(0.17f, 0.44f, 0.83f, 0.44f, 0.06f);
                p.Line(0.83f, 0.44f, 0.76f, 0.84f, 0.06f);
                p.Line(0.76f, 0.84f, 0.24f, 0.84f, 0.06f);
                p.Line(0.24f, 0.84f, 0.17f, 0.44f, 0.06f);
                break;
            case UiIcon.Paint:
                p.Line(0.2f, 0.88f, 0.5f, 0.52f, 0.1f);
                // The turn of -50 degrees matches the slope of the handle line above, which rises
                // 0.36 over a run of 0.3, so the two stay aligned.
                p.RotRect(0.56f, 0.44f, 0.2f, 0.14f, -50f);
                p.Tri(0.56f, 0.3f, 0.72f, 0.46f, 0.8f, 0.16f);
                p.Circle(0.78f, 0.76f, 0.12f);
                p.Tri(0.67f, 0.72f, 0.89f, 0.72f, 0.78f, 0.48f);
                break;
            case UiIcon.Video:
                p.RRect(0.1f, 0.28f, 0.54f, 0.44f, 0.08f);
                p.Tri(0.66f, 0.5f, 0.9f, 0.28f, 0.9f, 0.72f);
                break;
            case UiIcon.Close:
                p.Line(0.22f, 0.22f, 0.78f, 0.78f, 0.13f);
                p.Line(0.78f, 0.22f, 0.22f, 0.78f, 0.13f);
                break;
            case UiIcon.Restart:
                // The sweep covers 280 degrees and leaves an 80 degree gap centred on the top
                // (270). The arrow head below sits on the gap's right end, at -50 degrees.
                p.Arc(0.5f, 0.52f, 0.25f, 0.35f, -50f, 230f);
                p.Tri(0.56f, 0.08f, 0.82f, 0.3f, 0.52f, 0.4f);
                break;
            case UiIcon.Home:
                p.Tri(0.5f, 0.1f, 0.06f, 0.5f, 0.94f, 0.5f);
                p.Rect(0.2f, 0.48f, 0.6f, 0.42f);
                p.Rect(0.42f, 0.62f, 0.16f, 0.28f, detail: true);
                break;
            case UiIcon.Controls:
                p.RRect(0.08f, 0.3f, 0.84f, 0.34f, 0.15f);
                p.Circle(0.26f, 0.62f, 0.16f);
                p.Circle(0.74f, 0.62f, 0.16f);
                // Both bars of the cross are centred on (0.27, 0.465); shift them together.
                p.Rect(0.2f, 0.44f, 0.14f, 0.05f, detail: true);
                p.Rect(0.245f, 0.395f, 0.05f, 0.14f, detail: true);
                p.Circle(0.68f, 0.44f, 0.045f, detail: true);
                p.Circle(0.78f, 0.5f, 0.045f, detail: true);
                break;
            case UiIcon.Games:
                p.RRect(0.12f, 0.12f, 0.34f, 0.34f, 0.07f);
                p.RRect(0.54f, 0.12f, 0.34f, 0.34f, 0.07f);
                p.RRect(0.12f, 0.54f, 0.34f, 0.34f, 0.07f);
                p.RRect(0.54f, 0.54f, 0.34f, 0.34f, 0.07f);
                break;
            case UiIcon.Truck:
                p.RRect(0.06f, 0.22f, 0.56f, 0.48f, 0.04f);
                p.Quad(0.64f, 0.36f, 0.82f, 0.36f, 0.94f, 0.52f, 0.64f, 0.52f);
                p.Rect(0.64f, 0.5f, 0.3f, 0.2f);
                p.Quad(0.68f, 0.4f, 0.8f, 0.4f, 0.87f, 0.5f, 0.68f, 0.5f, detail: true);
                p.Circle(0.26f, 0.76f, 0.11f);
                p.Circle(0.76f, 0.76f, 0.11f);
                // The hubs come after the wheels, since a wheel drawn later would cover its hub.
                p.Circle(0.26f, 0.76f, 0.045f, detail: true);
                p.Circle(0.76f, 0.76f, 0.045f, detail: true);
                break;
            case UiIcon.Marker:
                p.Circle(0.5f, 0.38f, 0.28f);
                // The triangle's upper corners lie just inside the circle (0.23 from the middle,
                // where the circle is about 0.24 wide each side), so the sides run on from the
                // curve without a step.
                p.Tri(0.27f, 0.52f, 0.73f, 0.52f, 0.5f, 0.94f);
                p.Circle(0.5f, 0.38f, 0.11f, detail: true);
                break;
            case UiIcon.TurnRight: Turn(p, false); break;
            case UiIcon.TurnLeft: Turn(p, true); break;
            case UiIcon.Straight:
                p.Line(0.5f, 0.9f, 0.5f, 0.42f, 0.18f);
                p.Tri(0.2f, 0.46f, 0.5f, 0.06f, 0.8f, 0.46f);
                break;
            case UiIcon.TurnAround:
                // up, round to the left and back down
                p.Line(0.7f, 0.9f, 0.7f, 0.42f, 0.18f);
                // The ring's band is 0.18 thick like the lines, and its middle radius of 0.21
                // lands on x 0.70 and 0.28, the two legs of the turn.
                p.Arc(0.49f, 0.42f, 0.12f, 0.3f, 180f, 360f);
                p.Line(0.28f, 0.42f, 0.28f, 0.52f, 0.18f);
                p.Tri(0.04f, 0.5f, 0.52f, 0.5f, 0.28f, 0.9f);
                break;
            case UiIcon.Check:
                p.Line(0.16f, 0.52f, 0.4f, 0.76f, 0.13f);
                p.Line(0.4f, 0.76f, 0.86f, 0.26f, 0.13f);
                p.Circle(0.4f, 0.76f, 0.065f);
                break;
        }
    }

    /// <summary>A road arrow: up from the foot, then off to one side at a corner, with its head there.</summary>
    private static void Turn(Pen p, bool left)
    {
        // The right turn is the drawn shape; the left one mirrors x about the middle, so 0.32
        // becomes 0.68. Mirroring reverses the order of the head's corners, which Triangle puts
        // right.
        float X(float x) => left ? 1f - x : x;
        p.Line(X(0.32f), 0.9f, X(0.32f), 0.38f, 0.18f);
        p.Line(X(0.32f), 0.38f, X(0.58f), 0.38f, 0.18f);
        p.Tri(X(0.54f), 0.08f, X(0.94f), 0.38f, X(0.54f), 0.68f);
    }

    private static void Arrow(Pen p, float degrees)
    {
        // The shaft runs on to 0.56, past the head's base at 0.5, so the two overlap at every
        // angle.
        p.RotQuad(degrees, 0.14f, 0.42f, 0.56f, 0.42f, 0.56f, 0.58f, 0.14f, 0.58f);
        p.RotTri(degrees, 0.5f, 0.18f, 0.88f, 0.5f, 0.5f, 0.82f);
    }

    /// <summary>The shade details are drawn in: darker on a light icon, lighter on a dark one.</summary>
    public static Color4 DetailOf(Color4 c) =>
        DesktopColors.Luminance(c) > 0.45f ? DesktopColors.Darken(c, 0.6f) : DesktopColors.Lighten(c, 0.6f);

    /// <summary>
    /// Maps fractions to pixels for one icon. Positions use the box's width and height separately,
    /// but lengths, heights included, scale by the width alone, so a box that is not square would
    /// pull shapes out of place.
    /// </summary>
    private readonly struct Pen(Rectangle box, Color main, Color detail)
    {
        private Vector2 P(float x, float y) => new(box.X + x * box.Width, box.Y + y * box.Height);
        private float S(float v) => v * box.Width;
        private Color C(bool d) => d ? detail : main;

        public void Rect(float x, float y, float w, float h, bool detail = false) =>
            Raylib.DrawRectangleRec(new Rectangle(P(x, y), S(w), S(h)), C(detail));

        public void RRect(float x, float y, float w, float h, float r, bool detail = false)
        {
            float m = MathF.Min(w, h);
            // raylib takes roundness as a share of half the shorter side, not a radius, hence 2r /
            // m: radius 0.06 on a side of 0.42 gives about 0.29. The clamp caps larger radii at
            // fully round ends, and the test on m avoids dividing by zero.
            Raylib.DrawRectangleRounded(new Rectangle(P(x, y), S(w), S(h)), m > 0 ? MathX.Clamp01(2f * r / m) : 0f, 6, C(detail));
        }

        public void Circle(float x, float y, float r, bool detail = false) => Raylib.DrawCircleV(P(x, y), S(r), C(detail));

        /// <summary>
        /// Angles are in degrees, 0 to the right and growing clockwise on screen; -45 to 45
        /// therefore opens to the right.
        /// </summary>
        public void Arc(float x, float y, float inner, float outer, float a0, float a1, bool detail = false) =>
            Raylib.DrawRing(P(x, y), S(inner), S(outer), a0, a1, 32, C(detail));

        public void Line(float x0, float y0, float x1, float y1, float t, bool detail = false)
        {
            Raylib.DrawLineEx(P(x0, y0), P(x1, y1), S(t), C(detail));
            // round the ends a little so joints look drawn, not cut
            Raylib.DrawCircleV(P(x0, y0), S(t) * 0.5f, C(detail));
            Raylib.DrawCircleV(P(x1, y1), S(t) * 0.5f, C(detail));
        }

        public void Tri(float x0, float y0, float x1, float y1, float x2, float y2, bool detail = false) =>
            Triangle(P(x0, y0), P(x1, y1), P(x2, y2), C(detail));

        public void Quad(float x0, float y0, float x1, float y1, float x2, float y2, float x3, float y3, bool detail = false)
        {
            // Splits along the diagonal from the first corner to the third, so corners must be
            // given in order around a convex outline; either direction works.
            Triangle(P(x0, y0), P(x1, y1), P(x2, y2), C(detail));
            Triangle(P(x0, y0), P(x2, y2), P(x3, y3), C(detail));
        }

        /// <summary>
        /// raylib places the origin point at the rectangle's position, so an origin of half the
        /// size makes (cx, cy) the centre and the pivot.
        /// </summary>
        public void RotRect(float cx, float cy, float w, float h, float degrees) =>
            Raylib.DrawRectanglePro(new Rectangle(P(cx, cy), S(w), S(h)), new Vector2(S(w) / 2f, S(h) / 2f), degrees, main);

        public void RotTri(float deg, float x0, float y0, float x1, float y1, float x2, float y2) =>
            Triangle(R(deg, x0, y0), R(deg, x1, y1), R(deg, x2, y2), main);

        public void RotQuad(float deg, float x0, float y0, float x1, float y1, float x2, float y2, float x3, float y3)
        {
            Triangle(R(deg, x0, y0), R(deg, x1, y1), R(deg, x2, y2), main);
            Triangle(R(deg, x0, y0), R(deg, x2, y2), R(deg, x3, y3), main);
        }

        private Vector2 R(float deg, float x, float y)
        {
            float a = deg * MathX.Deg2Rad, c = MathF.Cos(a), s = MathF.Sin(a);
            // Rotation is about the icon's centre and happens in fractions, before scaling to
            // pixels. At 90 degrees (0.88, 0.5) has dx 0.38 and dy 0, and lands on (0.5, 0.88).
            float dx = x - 0.5f, dy = y - 0.5f;
            return P(0.5f + dx * c - dy * s, 0.5f + dx * s + dy * c);
        }

        /// <summary>raylib wants counter-clockwise corners; any order is accepted here.</summary>
        private static void Triangle(Vector2 a, Vector2 b, Vector2 c, Color col)
        {
            // With y down, a positive cross product means the corners run clockwise on screen, and
            // raylib would cull that face. Swapping the last two reverses it: the bin's first
            // triangle gives about 0.31 in fractions and is swapped, while the play triangle gives
            // about -0.38 and is drawn as passed.
            float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
            if (cross > 0) Raylib.DrawTriangle(a, c, b, col);
            else Raylib.DrawTriangle(a, b, c, col);
        }
    }
}
