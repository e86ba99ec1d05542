using System.Numerics;

namespace Curbside.Platform.Desktop;

/// <summary>Where a view of the world stands and what it sees: a camera's, or one made up (a cached map picture).</summary>
internal readonly record struct WorldView(
    Vector3 Position, Quaternion Rotation, bool Orthographic, float FieldOfView, float OrthographicSize, float Near, float Far, int CullingMask,
    SightBox KeepInSight = default)
{
    public static WorldView Of(Camera cam) =>
        new(cam.Transform.Position, cam.Transform.Rotation, cam.Orthographic, cam.FieldOfView, cam.OrthographicSize, cam.Near, cam.Far, cam.CullingMask, cam.KeepInSight);
}

/// <summary>Which renderers a pass draws: all, only the static ones, or all but the static ones.</summary>
internal enum WorldPass { All, StaticOnly, Live }
