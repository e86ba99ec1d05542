/*
 * Builds the loading screen in one pass: a camera, an object carrying the load manager, then a
 * canvas of fixed shapes and localized text. Nothing built here is handed to the load manager or
 * kept for later updates. The shapes overlap and are created back to front, so the order of the
 * calls is part of the picture.
 */
using System.Numerics;
using Curbside.Boot;
using Curbside.Platform;

namespace Curbside.Scenes;

/// <summary>
/// Scene 1: a still picture (the title, a truck silhouette, "Yükleniyor…") while
/// <see cref="LoadManager"/> brings up the city behind it.
/// </summary>
public static class LoadingScene
{
    public static void Build(Scene scene)
    {
        var cam = scene.Create("Main Camera");
        cam.Tag = "MainCamera";
        cam.AddComponent(new Camera { Background = UiPalette.Night });

        scene.Create("LoadManager").AddComponent<LoadManager>();

        var canvas = Ui.Canvas(scene, "LoadingCanvas");
        Ui.Image(scene, canvas, "Background", 0, 0, Canvas.Width, Canvas.Height, UiPalette.Night);
        // a soft band of sky behind the truck
        Ui.Image(scene, canvas, "Horizon", 0, 300, Canvas.Width, 220, UiPalette.Dusk);
        // Starts at 470 while the dusk band runs down to 520, so the road has to come after it to
        // cover the lower 50 units.
        Ui.Image(scene, canvas, "Road", 0, 470, Canvas.Width, 90, UiPalette.Asphalt);
        // Marks are 80 wide at a step of 160, leaving equal gaps: the first spans 40 to 120, the
        // last 1160 to 1240.
        for (int i = 0; i < 8; i++)
            Ui.Image(scene, canvas, $"LaneMark{i}", 40 + i * 160, 512, 80, 6, UiPalette.Ink);

        Ui.Label(scene, canvas, "Title", scene.T("game.title"), 0, 96, Canvas.Width, 72, 48, TextAlign.Center, UiPalette.Ink, bold: true);
        Ui.Label(scene, canvas, "Subtitle", scene.T("loading.subtitle"), 0, 160, Canvas.Width, 36, 24, TextAlign.Center, UiPalette.Muted);

        TruckSilhouette(scene, canvas, 440, 300);

        var panel = Ui.Panel(scene, canvas, "LoadingPanel", 520, 600, 240, 64);
        Ui.Label(scene, panel, "LoadingText", scene.T("loading.text"), 0, 0, 240, 64, 32, TextAlign.Center, UiPalette.Ink);
    }

    /// <summary>A side view of the garbage truck drawn from rounded rectangles, facing right.</summary>
    private static void TruckSilhouette(Scene scene, GameObject canvas, float x, float y)
    {
        // Parts are placed relative to this rectangle, so x and y move the whole truck.
        var truck = Ui.Rect(scene, canvas, "TruckSilhouette", x, y, 400, 200);
        Ui.Image(scene, truck, "Body", 0, 20, 270, 130, UiPalette.Accent, 12);
        Ui.Image(scene, truck, "BodyStripe", 0, 100, 270, 14, UiPalette.SlateSolid);
        Ui.Image(scene, truck, "Collector", -24, 36, 30, 110, UiPalette.Chrome, 6);
        Ui.Image(scene, truck, "Cab", 280, 50, 110, 100, UiPalette.Accent, 12);
        Ui.Image(scene, truck, "Window", 320, 62, 58, 40, UiPalette.Glass, 6);
        Ui.Image(scene, truck, "Bumper", 372, 136, 28, 14, UiPalette.Chrome, 4);
        // Bridges the gap between the body, ending at 270, and the cab, starting at 280.
        Ui.Image(scene, truck, "Chassis", -10, 146, 400, 14, UiPalette.SlateSolid, 4);
        foreach (var (name, wx) in new[] { ("WheelRear", 30f), ("WheelMid", 150f), ("WheelFront", 300f) })
        {
            // A radius of half the size makes a circle; with the truck at y 300 the wheels end at
            // 494, on the road.
            var wheel = Ui.Image(scene, truck, name, wx, 130, 64, 64, UiPalette.Tyre, 32);
            Ui.Image(scene, wheel.GameObject, "Hub", 20, 20, 24, 24, UiPalette.Chrome, 12);
        }
    }
}
