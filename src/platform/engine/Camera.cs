using System.Numerics;

namespace Curbside.Platform;

/// <summary>A view into the world. The enabled camera with the highest depth fills the screen; cameras with a smaller viewport draw on top (the minimap).</summary>
public sealed class Camera : Component
{
    public float FieldOfView = 55f;
    public float Near = 0.1f;
    public float Far = 1500f;
    public bool Orthographic;
    public float OrthographicSize = 60f;
    public int Depth;
    /// <summary>Viewport on the reference canvas in pixels (x, y, width, height); empty = full screen.</summary>
    public Vector4 ViewportPixels;
    /// <summary>Bit mask of layers drawn.</summary>
    public int CullingMask = ~0;
    /// <summary>
    /// A top-down view that keeps a picture of the static world (the minimap) draws only these of its layers live
    /// over that picture: by default all of them. The city's map draws its own marks (route, markers, bins' dots,
    /// the truck's arrow) and leaves the town's moving life to the main view.
    /// </summary>
    public int LiveMask = ~0;
    public Color4 Background = Color4.Hex(0x9CC7E8);
    /// <summary>Rounded corner radius of a viewport camera's frame.</summary>
    public float FrameRadius = 12f;
    /// <summary>The box this camera keeps in sight: renderers marked <see cref="MeshRenderer.SeeThrough"/> give way to it.</summary>
    public SightBox KeepInSight;

    public bool IsFullScreen => ViewportPixels.Z <= 0 || ViewportPixels.W <= 0;

    /// <summary>The viewport on the canvas at the interface scale: it grows with the interface like the frame around it.</summary>
    public Vector4 ViewportPlaced => IsFullScreen ? ViewportPixels : UiScaling.Place(ViewportPixels, GameObject.Scene.Engine.UiScale).Rect;
}
