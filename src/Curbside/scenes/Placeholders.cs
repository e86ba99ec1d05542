/*
 * Builds two simple playable scenes, a garage and a city, on the same ground, camera and truck
 * from PlaceholderWorld.Stage. Each Build adds a menu component first, because the buttons take
 * its methods as their callbacks. A press schedules a scene load through Invoke: the garage's
 * start and the city's restart go to scene 1, the loading screen, while the city's menu button
 * returns to scene 0.
 */
using System.Numerics;
using Curbside.Platform;

namespace Curbside.Scenes;

/// <summary>Stand-in garage (scene 0): a floor, a truck and a start control that leaves for the city through the loading screen.</summary>
public static class PlaceholderGarage
{
    public static void Build(Scene scene)
    {
        PlaceholderWorld.Stage(scene, garage: true);
        var menu = scene.Create("GarageMenu").AddComponent<PlaceholderGarageMenu>();

        var canvas = BootUi.Canvas(scene, "MenuCanvas");
        BootUi.Label(scene, "Title", canvas, BootUi.Title, 24, 24, 600, 64, 48, TextAlign.Left, BootUi.LaneWhite, bold: true);
        // The subtractions keep a margin of 24 from the right and bottom edges of a 1280 by 720
        // canvas, which puts the corner at (1016, 616). Enter is passed along as the button's key.
        menu.StartButton = BootUi.Button(scene, "StartButton", canvas, "Başla", 1280 - 24 - 240, 720 - 24 - 80, 240, 80,
            BootUi.Accent, menu.Geciktirsahnegit, Key.Enter, UiIcon.Play);
    }
}

/// <summary>Stand-in city (scene 2): a floor, a truck and the menu and restart controls.</summary>
public static class PlaceholderCity
{
    public static void Build(Scene scene)
    {
        PlaceholderWorld.Stage(scene, garage: false);
        var menu = scene.Create("CityMenu").AddComponent<PlaceholderCityMenu>();

        var canvas = BootUi.Canvas(scene, "DriveCanvas");
        menu.MenuButton = BootUi.Button(scene, "MenuButton", canvas, "Menü", 24, 24, 200, 64, BootUi.SlateButton, menu.GeciktiriciMenu, Key.M, UiIcon.Home);
        menu.RestartButton = BootUi.Button(scene, "RestartButton", canvas, "Yeniden", 240, 24, 240, 64, BootUi.SlateButton, menu.GeciktiriciReset, Key.R, UiIcon.Restart);
    }
}

/// <summary>The stand-in garage's start control.</summary>
public sealed class PlaceholderGarageMenu : Component
{
    /// <summary>
    /// Null until PlaceholderGarage.Build assigns it, after the component has been added.
    /// </summary>
    public GameObject StartButton = null!;

    /// <summary>
    /// The button calls this, not SahneGit, so the scene changes 0.1 s after the press.
    /// </summary>
    public void Geciktirsahnegit() => Invoke(SahneGit, 0.1f);

    public void SahneGit() => Scenes.LoadScene(1);
}

/// <summary>The stand-in city's way out: back to the garage, or a fresh drive through the loading screen.</summary>
public sealed class PlaceholderCityMenu : Component
{
    public GameObject MenuButton = null!;
    public GameObject RestartButton = null!;

    public void GeciktiriciMenu() => Invoke(AnaMenu, 0.1f);

    public void GeciktiriciReset() => Invoke(RestLevel, 0.1f);

    public void AnaMenu() => Scenes.LoadScene(0);

    /// <summary>
    /// Loads scene 1 rather than the city itself, so a restart takes the same route as a start from
    /// the garage.
    /// </summary>
    public void RestLevel() => Scenes.LoadScene(1);
}

/// <summary>Ground, sun, camera and a toy truck shared by the two stand-in scenes.</summary>
internal static class PlaceholderWorld
{
    /// <summary>
    /// The garage flag changes only the ground: grey floor when true, green with a road and lane
    /// marks when false.
    /// </summary>
    public static void Stage(Scene scene, bool garage)
    {
        var sun = scene.Create("Sun");
        sun.AddComponent<Light>();

        var cam = scene.Create("Main Camera");
        cam.Tag = "MainCamera";
        cam.Transform.LocalPosition = new Vector3(7f, 4f, 9f);
        // The yaw of -142 degrees is the heading from (7, 9) back to the origin, measured from +Z,
        // where the truck stands; change it together with the position.
        cam.Transform.LocalRotation = MathX.Euler(15f, -142f);
        cam.AddComponent(new Camera { FieldOfView = 50f });

        var floor = scene.Create("Floor");
        floor.Transform.LocalScale = new Vector3(80f, 1f, 80f);
        floor.AddComponent(new MeshRenderer
        {
            Mesh = Mesh.Plane,
            Material = new Material("Floor", garage ? Color4.Hex(0xBFC5CA) : Color4.Hex(0x6DAA4F)),
        });
        if (!garage)
        {
            // Heights are stacked so surfaces don't coincide: the road fills y 0 to 0.02 and the
            // lane marks 0.02 to 0.04.
            Block(scene, "Road", null, new Vector3(0, 0.01f, 0), new Vector3(8f, 0.02f, 80f), Color4.Hex(0x3B3F44));
            // Mark centres run from z -36 to 36 in steps of 8, inside the road's -40 to 40.
            for (int i = 0; i < 10; i++)
                Block(scene, $"LaneMark{i}", null, new Vector3(0, 0.03f, -36f + i * 8f), new Vector3(0.2f, 0.02f, 3f), Color4.Hex(0xF4F4F0));
        }
        Truck(scene);
    }

    private static void Truck(Scene scene)
    {
        var paint = Color4.Hex(0x3E8E4F);
        var truck = scene.Create("Truck");
        // The chassis alone carries the blob shadow, one for the whole truck; its radius of 3.2 is
        // close to half the 6.6 length.
        var chassis = Block(scene, "Chassis", truck, new Vector3(0, 0.7f, 0), new Vector3(2.3f, 0.3f, 6.6f), Color4.Hex(0x2B2F33)).GetComponent<MeshRenderer>()!;
        chassis.BlobShadow = true;
        chassis.BlobRadius = 3.2f;
        Block(scene, "Cab", truck, new Vector3(0, 1.7f, 2.4f), new Vector3(2.4f, 1.9f, 1.7f), paint);
        // The cab's front face lies at z 3.25 (2.4 + 0.85); the glass reaches 3.28, so it stands
        // just proud of the paint instead of being buried in it.
        Block(scene, "Windscreen", truck, new Vector3(0, 2.1f, 3.26f), new Vector3(2.0f, 0.8f, 0.04f), Color4.Hex(0x9CC7E8));
        Block(scene, "Body", truck, new Vector3(0, 1.9f, -1.0f), new Vector3(2.5f, 2.4f, 4.4f), paint);
        Block(scene, "Collector", truck, new Vector3(0, 1.8f, -3.3f), new Vector3(2.3f, 2.0f, 0.25f), Color4.Hex(0x9AA3AD));
        Block(scene, "Lift", truck, new Vector3(0, 0.9f, -3.6f), new Vector3(2.1f, 0.25f, 0.4f), Color4.Hex(0x9AA3AD));
        var tyre = new Material("Tyre", Color4.Hex(0x1E1E1E));
        foreach (var (x, z) in new[] { (-1.15f, 2.2f), (1.15f, 2.2f), (-1.15f, -1.6f), (1.15f, -1.6f) })
        {
            var w = scene.Create("Wheel", truck);
            w.Transform.LocalPosition = new Vector3(x, 0.5f, z);
            // The quarter turn about Z lays the cylinder's axis along X, like an axle. Scale
            // applies before the turn, so the 0.4 on Y becomes the tyre's width.
            w.Transform.LocalRotation = MathX.Euler(0f, 0f, 90f);
            w.Transform.LocalScale = new Vector3(1f, 0.4f, 1f);
            w.AddComponent(new MeshRenderer { Mesh = Mesh.Cylinder, Material = tyre });
        }
    }

    /// <summary>
    /// Adds a box whose position and size are local to the parent; the road and lane marks pass
    /// null for none. Each call makes its own material, named after the block, whereas the wheels
    /// share one.
    /// </summary>
    private static GameObject Block(Scene scene, string name, GameObject? parent, Vector3 pos, Vector3 size, Color4 color)
    {
        var o = scene.Create(name, parent);
        o.Transform.LocalPosition = pos;
        o.Transform.LocalScale = size;
        o.AddComponent(new MeshRenderer { Mesh = Mesh.Box, Material = new Material(name, color) });
        return o;
    }
}
