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
}
