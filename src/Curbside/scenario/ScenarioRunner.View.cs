namespace Curbside.Platform.Scenario;

/// <summary><c>expect view CAMERA clear-to NAME</c>: what a camera sees of an object, checked against the town's shapes.</summary>
public sealed partial class ScenarioRunner
{
    /// <summary>How far above an object's origin the sightline ends (objects stand on the street).</summary>
    internal const float ViewTargetHeight = 1f;

    private void ExpectView(ExpectViewStep e)
    {
        var cam = Object(e.Camera);
        var target = Object(e.Target);
        var from = cam.Transform.Position;
        var to = target.Transform.Position + new System.Numerics.Vector3(0f, ViewTargetHeight, 0f);
        bool blocked = Active.Physics.Linecast(from, to, 0.2f, out var hit);
        if (blocked == e.Clear)
        {
            if (blocked)
            {
                var p = hit.Point;
                throw new Failed(FormattableString.Invariant(
                    $"{hit.Collider.GameObject.Path} stands between {cam.Path} and {target.Path}, at ({p.X:F1}, {p.Y:F1}, {p.Z:F1})"));
            }
            throw new Failed($"nothing stands between {cam.Path} and {target.Path}");
        }
    }
}
