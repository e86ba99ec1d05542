using System.Numerics;

namespace Curbside.Platform;

/// <summary>A colour and an optional texture, shared by every renderer that uses it.</summary>
public sealed class Material
{
    public Material(string name, Color4 color)
    {
        Name = name;
        color_ = color;
    }

    private Color4 color_;
    public string Name { get; }
    public Color4 color { get => color_; set => color_ = value; }
    public Texture2D? mainTexture;
    public Vector2 mainTextureOffset;
    public Vector2 mainTextureScale = Vector2.One;
    /// <summary>Drawn without lighting (signs, lamps, UI-like surfaces).</summary>
    public bool Unlit;
    /// <summary>Both faces of its triangles are drawn (a sheet seen from either side); otherwise only outward faces.</summary>
    public bool TwoSided;
    public bool Emissive;
}
