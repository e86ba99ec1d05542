using Curbside.Platform;

namespace Curbside.Garage;

/// <summary>
/// What a scene built again in another language comes back to: the panel that was open (with the focus on the
/// control that was focused), the garage camera's turn and distance, and the promo controls that were showing
/// (so "Free money" does not go missing while the catalogue is asked again). Kept as a run-lived service from
/// the switch until the new scene's first frame takes it.
/// </summary>
public sealed class SceneReturn
{
    public int SceneIndex { get; init; }
    public string? PanelPath { get; init; }
    public string? FocusedPath { get; init; }
    public (float X, float Y, float Distance)? Camera { get; init; }
    public IReadOnlyList<string> ShownPaths { get; init; } = [];

    /// <summary>Notes how the scene stands now, with <paramref name="panel"/> open.</summary>
    public static void Keep(Scene scene, GameObject panel)
    {
        var cam = scene.FindObjectOfType<MenuCamera>();
        var shown = new List<string>();
        if (scene.Find("GarageCanvas/PromoControls") is { } promo)
            foreach (var c in promo.Children)
                if (c.ActiveSelf) shown.Add(c.Path);
        scene.Engine.SetService(new SceneReturn
        {
            SceneIndex = scene.BuildIndex,
            PanelPath = panel.Path,
            FocusedPath = scene.Ui.Panels.Focus.Focused?.GameObject.Path,
            Camera = cam == null ? null : (cam.velX, cam.velY, cam.distance),
            ShownPaths = shown,
        });
    }

    /// <summary>Puts a newly built scene back as it was noted, once; nothing when nothing was noted for it.</summary>
    public static void Restore(Scene scene)
    {
        if (scene.Engine.GetService<SceneReturn>() is not { } r) return;
        scene.Engine.RemoveService<SceneReturn>();
        if (r.SceneIndex != scene.BuildIndex) return;
        foreach (var path in r.ShownPaths) scene.Find(path)?.SetActive(true);
        if (r.Camera is { } c && scene.FindObjectOfType<MenuCamera>() is { } cam) (cam.velX, cam.velY, cam.distance) = c;
        if (r.PanelPath != null && scene.Find(r.PanelPath) is { } panel)
        {
            scene.Ui.Panels.Open(panel);
            if (r.FocusedPath != null && scene.Find(r.FocusedPath)?.GetComponent<Button>() is { } b) scene.Ui.Panels.Focus.Set(b);
        }
    }
}

/// <summary>Restores the scene from a <see cref="SceneReturn"/> on its first frame, after every start has run.</summary>
public sealed class SceneReturnTaker : Component
{
    private bool _done;

    public override void Update()
    {
        if (_done) return;
        _done = true;
        SceneReturn.Restore(Scene);
    }
}
