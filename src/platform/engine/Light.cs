using System.Numerics;

namespace Curbside.Platform;

/// <summary>The sun: a directional light with an ambient fill.</summary>
public sealed class Light : Component
{
    public Vector3 Direction = Vector3.Normalize(new Vector3(-0.5f, -1f, 0.35f));
    public Color4 Color = Color4.Hex(0xFFF1D6);
    public Color4 Ambient = Color4.Hex(0x8FA4C2);
    public Color4 SkyTop = Color4.Hex(0x6FA8DC);
    public Color4 SkyBottom = Color4.Hex(0xDCEAF5);

    /// <summary>
    /// The light a surface facing <paramref name="normal"/> takes, as the window's world shader reckons it: the
    /// ambient fill with a little more from the sky on faces turned up, and the sun by the angle it strikes at.
    /// </summary>
    public Vector3 LightOn(Vector3 normal)
    {
        var n = normal.LengthSquared() > 1e-8f ? Vector3.Normalize(normal) : Vector3.UnitY;
        var sun = Direction.LengthSquared() > 1e-8f ? Vector3.Normalize(Direction) : -Vector3.UnitY;
        float lambert = MathF.Max(Vector3.Dot(n, -sun), 0f);
        float sky = 0.5f + 0.5f * n.Y;
        return new Vector3(Ambient.R, Ambient.G, Ambient.B) * (0.45f + 0.2f * sky) + new Vector3(Color.R, Color.G, Color.B) * lambert * 0.62f;
    }

    /// <summary>A colour as a surface facing <paramref name="normal"/> shows it under this light.</summary>
    public Color4 Shade(Color4 c, Vector3 normal)
    {
        var l = LightOn(normal);
        return new Color4(MathF.Min(1f, c.R * l.X), MathF.Min(1f, c.G * l.Y), MathF.Min(1f, c.B * l.Z), c.A);
    }
}
