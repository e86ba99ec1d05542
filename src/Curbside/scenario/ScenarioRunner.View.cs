namespace Curbside.Platform.Scenario;

/// <summary>
/// <c>expect view CAMERA clear-to NAME</c>: what a camera sees of an object, checked against the town's shapes;
/// <c>expect view CAMERA shows NAME OP PERCENT</c>: checked against everything drawn.
/// </summary>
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

    private void ExpectShown(ExpectShownStep e)
    {
        var camObj = Object(e.Camera);
        var cam = camObj.GetComponent<Camera>() ?? throw new Failed($"{camObj.Path} has no camera");
        var target = Object(e.Target);
        var view = DrawnView.Of(cam, target);
        if (view.Pixels == 0) throw new Failed($"{target.Path} is not in the view of {camObj.Path}");
        double shown = 100.0 * (1.0 - view.HiddenShare);
        if (Compare(shown, e.Op, e.Percent, exact: true)) return;
        var p = view.FirstHiddenAt;
        throw new Failed(FormattableString.Invariant($"{shown:F1} % of {target.Path} shown from {camObj.Path}")
            + (view.HiddenMostBy is { } by
                ? FormattableString.Invariant($"; {by.GameObject.Path} hides the most of it, first at ({p.X:F1}, {p.Y:F1}, {p.Z:F1})")
                : ""));
    }
}
