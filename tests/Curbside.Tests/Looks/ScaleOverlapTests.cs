using System.Numerics;
using Curbside.Platform;
using Curbside.Tests.Fixtures;

namespace Curbside.Tests.Looks;

/// <summary>What stands apart on a screen at the usual interface size stays apart at the smallest and the largest.</summary>
public sealed class ScaleOverlapTests
{
    public static TheoryData<string, float> Screens()
    {
        var data = new TheoryData<string, float>();
        foreach (var screen in new[] { "garage", "shop", "paint", "city" })
            foreach (var scale in new[] { 0.75f, 1.5f })
                data.Add(screen, scale);
        return data;
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Elements_apart_at_the_usual_size_stay_apart_at_every_size(string screen, float scale)
    {
        using var w = new GameWorld();
        w.Load(screen == "city" ? 2 : 0);
        w.Frames(3);
        if (screen == "shop") w.Scene.Find("GarageCanvas/AltPanel/EgzozButton")!.GetComponent<Button>()!.Press();
        if (screen == "shop") w.Scene.Find("GarageCanvas/ParcalarPanel/KutuGrid/Kutu3")!.GetComponent<Button>()!.Press();
        if (screen == "paint") w.Scene.Find("GarageCanvas/AltPanel/BoyaButton")!.GetComponent<Button>()!.Press();
        w.Frames(2);
        var tops = TopLevel(w.Scene);
        var usual = tops.Select(t => t.CanvasRect).ToList();
        w.Engine.UiScaleSetting = scale;
        var scaled = tops.Select(t => t.CanvasRect).ToList();
        var clashes = new List<string>();
        // a panel may cover what lies beneath it (it takes the pointer while it is open); other elements may not meet
        bool Panel(RectTransform t) => w.Scene.Ui.Panels.Find(t.GameObject) != null;
        for (int i = 0; i < tops.Count; i++)
        {
            // some elements wait off the canvas until they are wanted
            if (!OnCanvas(usual[i])) continue;
            Assert.InRange(scaled[i].X, -0.5f, Canvas.Width - scaled[i].Z + 0.5f);
            Assert.InRange(scaled[i].Y, -0.5f, Canvas.Height - scaled[i].W + 0.5f);
            for (int k = i + 1; k < tops.Count; k++)
                if (OnCanvas(usual[k]) && !Panel(tops[i]) && !Panel(tops[k]) && !Overlap(usual[i], usual[k]) && Overlap(scaled[i], scaled[k]))
                    clashes.Add($"{tops[i].GameObject.Path} {scaled[i]} and {tops[k].GameObject.Path} {scaled[k]}");
        }
        Assert.True(clashes.Count == 0, $"at {scale:0%} these come to overlap:\n" + string.Join("\n", clashes));
    }

    /// <summary>The shown top-level elements that draw something: the children of canvases and of full-canvas layers.</summary>
    private static List<RectTransform> TopLevel(Scene scene)
    {
        var found = new List<RectTransform>();
        void Walk(GameObject o, bool onLayer)
        {
            if (!o.ActiveInHierarchy) return;
            var rt = o.GetComponent<RectTransform>();
            bool layer = rt == null || UiScaling.CoversCanvas(rt.CanvasRect);
            if (onLayer && !layer && rt != null)
            {
                // what draws: an image not faded out, or a text with something to say
                if (o.GetComponent<Image>() is { Enabled: true } img ? img.color.A > 0.01f || img.Icon != UiIcon.None : o.GetComponent<Text>() is { Enabled: true, text.Length: > 0 }) found.Add(rt);
                return;
            }
            foreach (var c in o.Children) Walk(c, layer);
        }
        foreach (var root in scene.Roots) if (root.GetComponent<Canvas>() != null) Walk(root, true);
        return found;
    }

    private static bool OnCanvas(Vector4 r) => r.X >= -0.5f && r.Y >= -0.5f && r.X + r.Z <= Canvas.Width + 0.5f && r.Y + r.W <= Canvas.Height + 0.5f;

    private static bool Overlap(Vector4 a, Vector4 b) =>
        a.X < b.X + b.Z - 0.5f && b.X < a.X + a.Z - 0.5f && a.Y < b.Y + b.W - 0.5f && b.Y < a.Y + a.W - 0.5f;
}
