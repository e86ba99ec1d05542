using System.Numerics;
using Curbside.Boot;
using Curbside.Drive;
using Curbside.Garage;
using Curbside.Platform;

namespace Curbside.Scenes;

/// <summary>
/// Scene 0, the garage menu: a lit workshop with shelves and a roll-up door, the selected truck on a
/// turntable, the orbit camera, and the showroom, shop, paint, settings and controls panels. This file reads as the
/// scene's table of contents; the parts it calls live beside it in files named for what they build (GarageScene.Workshop.cs,
/// .Interface.cs, .Shop.cs, .Paint.cs); the settings and controls panels are the pause menu's too (<see cref="SettingsPanel"/>,
/// <see cref="ControlsPanel"/>).
/// The trucks, their accessories and their paint come from <see cref="TruckKit"/>, as in the city.
/// </summary>
public static partial class GarageScene
{
    /// <summary>Where the camera looks: the turntable's centre at truck height.</summary>
    public static readonly Vector3 TargetPoint = new(0f, 1.25f, 0f);

    /// <summary>The trucks stand on the turntable as a scale model, so the orbit's 7.5 m shows the whole truck.</summary>
    public const float DisplayScale = 0.68f;

    public const float DiscTop = 0.16f;

    public static void Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var engine = scene.Engine;

        var sun = scene.Create("Sun");
        sun.AddComponent(new Light
        {
            Direction = Vector3.Normalize(new Vector3(-0.55f, -1f, 0.3f)),
            Color = Color4.Hex(0xFFEBCB),
            Ambient = Color4.Hex(0x7F93AE),
            SkyTop = Color4.Hex(0x2A3440),
            SkyBottom = Color4.Hex(0x4A5866),
        });

        Workshop(scene);

        // the turntable and the trucks on it
        var display = scene.Create("DisplayFloor");
        Box(scene, display, "Rim", Mesh.Cylinder, new Vector3(0, 0.06f, 0), new Vector3(6.9f, 0.12f, 6.9f), new Material("TurntableRim", UiPalette.BrandOrange));
        Box(scene, display, "Disc", Mesh.Cylinder, new Vector3(0, 0.08f, 0), new Vector3(6.4f, DiscTop, 6.4f), Mat("Turntable", 0x3A4A55));
        for (int i = 0; i < 12; i++)
        {
            float a = i * 30f;
            var mark = Box(scene, display, $"Tick{i}", Mesh.Box, Vector3.Zero, new Vector3(0.1f, 0.02f, 0.4f), Mat("TurntableTick", 0xB8C4CC));
            mark.Transform.LocalRotation = MathX.Yaw(a);
            mark.Transform.LocalPosition = Vector3.Transform(new Vector3(0, DiscTop + 0.01f, 2.85f), MathX.Yaw(a));
        }
        var trucksNode = scene.Create("Trucks", display);
        trucksNode.Transform.LocalPosition = new Vector3(0, DiscTop, 0);
        trucksNode.Transform.LocalScale = new Vector3(DisplayScale);
        var paint = TruckKit.Paint(engine);
        var trucks = TruckKit.Build(scene, trucksNode, paint);

        var target = scene.Create("CameraTarget");
        target.Transform.LocalPosition = TargetPoint;

        var camObj = scene.Create("Main Camera");
        camObj.Tag = "MainCamera";
        camObj.Transform.LocalPosition = TargetPoint + new Vector3(0, 0, -7.5f);
        camObj.AddComponent(new Camera { FieldOfView = 50f, Background = Color4.Hex(0x2A3440) });
        // the room is 28 m across: keep the camera inside it and above the floor
        var cam = camObj.AddComponent(new MenuCamera { target = target.Transform, distanceMin = 5f, distanceMax = 11f, yMinLimit = -5f });

        var managerObj = scene.Create("GarageManager");
        var manager = managerObj.AddComponent(new AracModfiyeManager
        {
            Araclar = trucks.Trucks,
            Egzozlar = trucks.Egzozlar,
            Korumalar = trucks.Korumalar,
            Guneslikler = trucks.Guneslikler,
            Iconlar = GarageIcons.Create(),
        });
        var boya = managerObj.AddComponent(new BoyaManager { Boyancaklar = paint.Boyancaklar, BoyanacklarDorse = paint.BoyanacklarDorse });
        var schemes = managerObj.AddComponent<ControllerSettingManager>();

        Interface(scene, manager, boya, schemes, cam);
        PromoSetup.AttachTo(scene, scene.Find("GarageCanvas")!, scene.Find("GarageCanvas/PromoControls"));
        AdsSetup.AttachTo(scene, manager.ReklamPanel, scene.Find("GarageCanvas"), garage: manager);

        // the buttons click, a purchase or a reward chimes
        var clickObj = scene.Create("UiClick");
        var click = clickObj.AddComponent(new UiClickSound { Source = clickObj.AddComponent(new AudioSource { Volume = 0.5f, Group = AudioGroup.Effects }) });
        click.WireButtons(scene.Find("GarageCanvas")!);
        if (scene.Find("PromoCanvas") is { } promo) click.WireButtons(promo);
        var chime = scene.Create("MoneyChime");
        chime.AddComponent(new MoneyChime { OnSpend = true, Source = chime.AddComponent(new AudioSource { Volume = 0.6f, Group = AudioGroup.Effects }) });
    }
}
