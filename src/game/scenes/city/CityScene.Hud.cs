using System.Numerics;
using Curbside.Boot;
using Curbside.Drive;
using Curbside.Platform;
using Curbside.Platform.Route;
using Curbside.Platform.Vehicle;

namespace Curbside.Scenes;

/// <summary>The HUD (money, gauges, the fuel offer), the minimap and its destination markers.</summary>
public static partial class CityScene
{
    private static GameObject Hud(Scene scene, GameManager gm)
    {
        var hud = Ui.Canvas(scene, "HUD", 10);
        const float m = 24f;
        // money, top left, with the income / expense label popping in beside it
        var moneyBack = Ui.Rect(scene, hud, "MoneyPanel", m, m, 280f, 72f);
        moneyBack.AddComponent(new Image { color = UiPalette.Slate, CornerRadius = UiSize.Radius, raycastTarget = false });
        var coin = Ui.Rect(scene, moneyBack, "Coin", 12f, 12f, 48f, 48f);
        coin.AddComponent(new Image { color = Color4.Clear, Icon = UiIcon.Coin, IconColor = UiPalette.Coin, raycastTarget = false });
        gm.ParaText = Ui.Label(scene, moneyBack, "ParaText", "$0", 68f, 0f, 204f, 72f, 48f, TextAlign.Left, bold: true);
        // on a slate backing of its own, so it reads over the brightest sky
        var incomeBack = Ui.Image(scene, hud, "GelirGiderBack", m + 280f + 12f, m + 12f, 180f, 48f, UiPalette.Slate, UiSize.Radius);
        gm.GelirGiderText = Ui.Label(scene, incomeBack.GameObject, "GelirGiderText", "", UiSize.Padding / 2f, 0f, 180f - UiSize.Padding, 48f, UiSize.Value, TextAlign.Center, bold: true);
        incomeBack.GameObject.AddComponent(new HudIncomeLabel { Label = gm.GelirGiderText, Backing = incomeBack });

        // what to do next, one line under the money, as wide as the step hints at the top centre leave room for
        var goal = Ui.Image(scene, hud, "Objective", m, m + 72f + 8f, ObjectiveWidth, 40f, UiPalette.Slate, UiSize.Radius).GameObject;
        var goalText = Ui.Label(scene, goal, "ObjectiveText", "", UiSize.Padding / 2f + 4f, 0f, ObjectiveWidth - UiSize.Padding - 8f, 40f, UiSize.Label, TextAlign.Left);
        goal.AddComponent(new HudObjective { Manager = gm, Label = goalText });
        // and the note when the tutorial ends, where its step hints stood
        var toast = Ui.Image(scene, hud, "TutorialToast", 0f, CityCycleSetup.StepHintTop, CityCycleSetup.StepHintWidth, CityCycleSetup.StepHintHeight, UiPalette.Slate, UiSize.Radius).GameObject;
        var toastRect = toast.GetComponent<RectTransform>()!;
        toastRect.Anchor = toastRect.Pivot = new Vector2(0.5f, 0f);
        Ui.Icon(scene, toast, "Icon", UiIcon.Truck, 12f, (CityCycleSetup.StepHintHeight - 48f) / 2f, 48f, 48f, UiPalette.Accent);
        var toastText = Ui.Label(scene, toast, "Text", "", 12f + 48f + 12f, 0f, CityCycleSetup.StepHintWidth - (12f + 48f + 12f) - UiSize.Padding, CityCycleSetup.StepHintHeight, UiSize.Small, TextAlign.Left, bold: true);
        hud.AddComponent(new HudTutorialToast { Panel = toast, Label = toastText });

        // fuel and load gauges, top right
        gm.BenzinCircle = Gauge(scene, hud, "BenzinCircle", 1280f - m - 96f, m, UiIcon.Fuel, UiPalette.Fuel, 1f);
        gm.CopDolumCircle = Gauge(scene, hud, "CopDolumCircle", 1280f - m - 96f - 16f - 96f, m, UiIcon.Garbage, UiPalette.Load, 0f);

        // the rewarded-video offer, shown by a fuel station when money is out
        var ad = Ui.Rect(scene, hud, "ReklamPanel", 0f, 0f, 560f, 300f, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
        ad.AddComponent(new Image { color = UiPalette.Slate, CornerRadius = UiSize.Radius });
        var adIcon = Ui.Rect(scene, ad, "Icon", 16f, 16f, 64f, 64f);
        adIcon.AddComponent(new Image { color = Color4.Clear, Icon = UiIcon.Video, IconColor = UiPalette.Accent, raycastTarget = false });
        Ui.Label(scene, ad, "Title", scene.T("city.offer_title"), 92f, 16f, 560f - 92f - 96f, 96f, 24f, TextAlign.Left, bold: true);
        var close = Ui.Button(scene, ad, "ReklamClose", "", 560f - 16f - 64f, 16f, 64f, 64f, UiPalette.SlateButton, () => gm.ReklamPanel.SetActive(false), InputAction.None, UiIcon.Close, captionLeft: 40f, captionRight: 0f);
        _ = close;
        // two 72 px video buttons 16 px apart, ending 16 px above the panel's foot
        Ui.Rect(scene, ad, "AdButtons", 16f, 300f - 16f - 160f, 528f, 160f);
        ad.SetActive(false);
        gm.ReklamPanel = ad;
        return hud;
    }

    /// <summary>The objective line's width: from the margin to just short of the step hints at the top centre.</summary>
    private const float ObjectiveWidth = (1280f - CityCycleSetup.StepHintWidth) / 2f - 24f - 8f;

    private static Image Gauge(Scene scene, GameObject hud, string name, float x, float y, UiIcon icon, Color4 color, float fill)
    {
        var back = Ui.Rect(scene, hud, name + "Back", x, y, 96f, 96f);
        back.AddComponent(new Image { color = UiPalette.Slate, CornerRadius = 48f, raycastTarget = false });
        var ring = Ui.Rect(scene, back, name, 6f, 6f, 84f, 84f);
        var img = ring.AddComponent(new Image { color = color, CornerRadius = 42f, fillMethod = FillMethod.Radial360, raycastTarget = false });
        img.fillAmount = fill;
        var hole = Ui.Rect(scene, back, "Hole", 18f, 18f, 60f, 60f);
        hole.AddComponent(new Image { color = UiPalette.SlateSolid, CornerRadius = 30f, Icon = icon, IconColor = UiPalette.Ink, raycastTarget = false });
        return img;
    }

    private static GameObject Minimap(Scene scene, GameManager gm, RouteGuide route, GameObject aracKonum, out Image bayrak)
    {
        const float size = 220f;
        float x = 1280f - 24f - size, y = 720f - 24f - size;
        var canvas = Ui.Canvas(scene, "MapCanvas", 6);
        var camObj = scene.Create("MinimapCamera", canvas);
        var cam = camObj.AddComponent(new Camera
        {
            Orthographic = true, OrthographicSize = 48f, Depth = 20, ViewportPixels = new Vector4(x, y, size, size),
            CullingMask = 1 | (1 << RouteGuide.MinimapLayer), FrameRadius = 16f, Background = UiPalette.MapGround, Far = 600f,
            // over the town's picture: the route, the markers, the bins' dots and the truck's arrow only
            LiveMask = 1 << RouteGuide.MinimapLayer,
        });
        var frame = Ui.Rect(scene, canvas, "MapFrame", x - 4f, y - 4f, size + 8f, size + 8f);
        frame.AddComponent(new Image { color = Color4.Clear, CornerRadius = 18f, Outline = 4f, OutlineColor = UiPalette.SlateSolid, raycastTarget = false });
        var flag = Ui.Rect(scene, canvas, "BayrakIcon", x + 8f, y + 8f, 48f, 48f);
        bayrak = flag.AddComponent(new Image { color = UiPalette.Slate, CornerRadius = 24f, Icon = UiIcon.Flag, IconColor = UiPalette.Route, raycastTarget = false });
        bayrak.enabled = false;
        TurnCue(scene, canvas, route, x - 4f, y - 4f - 12f - 84f, size + 8f, 84f);
        Speed(scene, canvas, gm, x - 4f - 12f, y - 4f - 12f - 84f);

        // the route line and the truck's arrow, seen by the minimap only
        var line = scene.Create("RouteLine");
        line.Layer = RouteGuide.MinimapLayer;
        route.Line = line.AddComponent(new LineRenderer { Width = 3.2f, Color = UiPalette.Route });
        var arrow = scene.Create("MapArrow");
        arrow.Layer = RouteGuide.MinimapLayer;
        var mb = new MeshBuilder();
        mb.AddTriangle(new Vector3(0f, 0f, 6.5f), new Vector3(4.5f, 0f, -4.5f), new Vector3(0f, 0f, -2f), Accent);
        mb.AddTriangle(new Vector3(0f, 0f, 6.5f), new Vector3(0f, 0f, -2f), new Vector3(-4.5f, 0f, -4.5f), Accent);
        arrow.AddComponent(new MeshRenderer { Mesh = mb.Build("MapArrow"), Material = new Material("MapArrow", Color4.White) { Unlit = true } });
        arrow.Transform.Position = aracKonum.Transform.Position;
        route.PlayerArrow = arrow.Transform;
        route.MinimapCamera = cam;
        return canvas;
    }

    /// <summary>
    /// The next-turn cue, just above the minimap and as wide as its frame: the arrow at the left, the distance beside
    /// it in the values' size. In the map's canvas, so it hides with the map.
    /// </summary>
    private static void TurnCue(Scene scene, GameObject canvas, RouteGuide route, float x, float y, float w, float h)
    {
        var holder = Ui.Rect(scene, canvas, "TurnCue", x, y, w, h);
        // it grows with the minimap under it, from the bottom-right corner
        holder.GetComponent<RectTransform>()!.ScaleOrigin = new Vector2(1f, 1f);
        var panel = Ui.Rect(scene, holder, "TurnCuePanel", 0f, 0f, w, h);
        panel.AddComponent(new Image { color = UiPalette.Slate, CornerRadius = UiSize.Radius, raycastTarget = false });
        const float pad = 10f;
        float side = h - 2f * pad;
        var arrows = new GameObject?[(int)TurnKind.BackToRoad + 1];
        foreach (var (kind, name, icon, color) in new[]
        {
            (TurnKind.Straight, "TurnStraight", UiIcon.Straight, UiPalette.Ink), (TurnKind.Left, "TurnLeft", UiIcon.TurnLeft, UiPalette.Ink),
            (TurnKind.Right, "TurnRight", UiIcon.TurnRight, UiPalette.Ink), (TurnKind.TurnAround, "TurnRound", UiIcon.TurnAround, UiPalette.Accent),
            (TurnKind.Arrive, "TurnArrive", UiIcon.Flag, UiPalette.Route),
        })
        {
            var a = Ui.Icon(scene, panel, name, icon, pad, pad, side, side, color).GameObject;
            a.SetActive(false);
            arrows[(int)kind] = a;
        }
        // one line high, so a longer wording ("120 metre") steps its size down rather than wrapping
        var distance = Ui.Label(scene, panel, "TurnDistance", "", pad + side + 8f, (h - 44f) / 2f, w - pad - side - 8f - pad, 44f, UiSize.Value, TextAlign.Center, bold: true);
        // off the streets: the words across the whole panel, in two lines where a language needs them
        var offRoad = Ui.Label(scene, panel, "TurnBackToRoad", "", UiSize.Padding, pad, w - 2f * UiSize.Padding, h - 2f * pad, UiSize.Label, TextAlign.Center, UiPalette.Accent, bold: true);
        offRoad.GameObject.SetActive(false);
        panel.SetActive(false);
        holder.AddComponent(new HudTurnCue { Route = route, Panel = panel, Arrows = arrows, Distance = distance, OffRoad = offRoad });
    }

    /// <summary>The speed in km/h, left of the turn cue with its top in line: the number in the values' size, the unit in small print.</summary>
    private static void Speed(Scene scene, GameObject canvas, GameManager gm, float right, float top)
    {
        const float w = 130f, h = 56f;
        var panel = Ui.Image(scene, canvas, "Speed", right - w, top, w, h, UiPalette.Slate, UiSize.Radius).GameObject;
        // it grows with the minimap, from the bottom-right corner
        panel.GetComponent<RectTransform>()!.ScaleOrigin = new Vector2(1f, 1f);
        const float number = 60f; // three digits in the values' size
        var value = Ui.Label(scene, panel, "SpeedValue", "0", 8f, 0f, number, h, UiSize.Value, TextAlign.Right, bold: true);
        Ui.Label(scene, panel, "SpeedUnit", scene.T("city.speed_unit"), 8f + number + 6f, 0f, w - 8f - number - 6f - 8f, h, UiSize.Small, TextAlign.Left, UiPalette.Muted);
        panel.AddComponent(new HudSpeed { Manager = gm, Value = value });
    }

    /// <summary>A destination marker on the minimap: a flag in the route's colour while chosen, a grey dot otherwise.</summary>
    private static GameObject Marker(Scene scene, string name, Vector3 at)
    {
        var m = scene.Create(name);
        m.Layer = RouteGuide.MinimapLayer;
        m.Transform.Position = new Vector3(at.X, 1f, at.Z);
        var flag = new MeshBuilder();
        var red = UiPalette.Route;
        flag.AddGroundQuad(-0.6f, -4f, 0.6f, 6f, 0f, UiPalette.SlateSolid);
        flag.AddTriangle(new Vector3(0.6f, 0.05f, 6f), new Vector3(7f, 0.05f, 3.5f), new Vector3(0.6f, 0.05f, 1f), red);
        flag.AddCylinder(new Vector3(0f, -0.05f, -4f), 1.6f, 0.1f, red, 12);
        var active = scene.Create("Active", m);
        active.Layer = RouteGuide.MinimapLayer;
        active.AddComponent(new MeshRenderer { Mesh = flag.Build(name + "Flag"), Material = new Material(name + "Flag", Color4.White) { Unlit = true } });
        var dot = new MeshBuilder();
        dot.AddCylinder(Vector3.Zero, 2.6f, 0.1f, UiPalette.RouteIdle, 16);
        var inactive = scene.Create("Inactive", m);
        inactive.Layer = RouteGuide.MinimapLayer;
        inactive.AddComponent(new MeshRenderer { Mesh = dot.Build(name + "Dot"), Material = new Material(name + "Dot", Color4.White) { Unlit = true } });
        active.SetActive(false);
        return m;
    }
}
