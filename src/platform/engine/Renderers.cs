using System.Numerics;

namespace Curbside.Platform;

/// <summary>Draws a mesh with a material at its object's transform.</summary>
public sealed class MeshRenderer : Component
{
    public Mesh Mesh = Mesh.Box;
    public Material? Material;
    /// <summary>A soft dark disc under the object on the ground.</summary>
    public bool BlobShadow;
    public float BlobRadius = 1f;
    /// <summary>
    /// Never moves or changes while its scene runs (the town's merged geometry). Views that keep a picture of
    /// the static world (the minimap) draw it once into that picture; everything not static is drawn live on top.
    /// </summary>
    public bool Static;
    /// <summary>
    /// Gives way to a camera's view of what it keeps in sight (<see cref="Camera.KeepInSight"/>): where it stands
    /// between that camera and the box it is not drawn, with a dithered rim (the town's buildings and props).
    /// </summary>
    public bool SeeThrough;
}

/// <summary>A polyline in the world (a route on the minimap).</summary>
public sealed class LineRenderer : Component
{
    public List<Vector3> Points = new();
    public float Width = 1f;
    public Color4 Color = new(1, 0.3f, 0.2f, 1);

    protected internal override void OnCopied() => Points = new List<Vector3>(Points);
}
