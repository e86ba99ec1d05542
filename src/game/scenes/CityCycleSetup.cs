using System.Numerics;
using Curbside.Drive;
using Curbside.Platform;

namespace Curbside.Scenes;

/// <summary>Sets up the collection cycle in the city: bin managers, the dump, the door, cut-scene rigs and tutorial panels.</summary>
public static class CityCycleSetup
{
    // the HUD's sizes
    public const float Margin = UiSize.Margin;
    public const float Padding = UiSize.Padding;
    public const float Radius = UiSize.Radius;

    /// <summary>The tutorial's hint texts, panel by panel, naming the keys the action table gives.</summary>
    public static string[] TutorialTexts(Scene scene) =>
        Enumerable.Range(0, 5).Select(i => TutorialText(scene, scene.Engine.Input.Actions, InputDevice.Keyboard, i)).ToArray();

    /// <summary>Tutorial panel i's hint, naming the keys, or the pad's buttons while the pad is in use.</summary>
    public static string TutorialText(Scene scene, ActionTable a, InputDevice device, int i) => i switch
    {
        0 => scene.T("city.tutorial.pick_up", a.Hint(InputAction.Context, device)),
        1 => scene.T("city.tutorial.full", a.Hint(InputAction.Context, device)),
        2 => scene.T("city.tutorial.drive", a.Hint(InputAction.Gas, device), a.Hint(InputAction.Left, device), a.Hint(InputAction.Right, device), a.Hint(InputAction.Pause, device)),
        3 => scene.T("city.tutorial.fuel", CopBosaltmaManager.TutorialPay),
        _ => scene.T("city.tutorial.done"),
    };

    public static void Attach(CitySetup city)
    {
        var scene = city.Scene;
        var gm = city.GameManager;
        var parts = city.Trucks.Parts;

        foreach (var bin in city.Bins)
            if (bin.GetComponent<CopKutusuManager>() == null) bin.AddComponent<CopKutusuManager>();
        if (gm.SehirCopKutulari.Length == 0) gm.SehirCopKutulari = city.Bins;

        var mainCamera = scene.FindWithTag("MainCamera")?.GetComponent<Camera>();
        for (int t = 0; t < parts.Length; t++) RigTruck(scene, parts[t]);
        EnsureAnimCams(scene, gm, parts, mainCamera);
        // each showing of a cut-scene camera picks a stand with a clear view of its truck
        foreach (var rig in gm.AnimCam)
        {
            if (rig.GetComponent<CutsceneFraming>() == null) rig.AddComponent<CutsceneFraming>();
            if (rig.GetComponent<TruckInSight>() == null) rig.AddComponent<TruckInSight>();
        }

        var unloader = city.Dump.AddComponent<CopBosaltmaManager>();
        unloader.Dorseler = parts.Select(p => p.Body).ToArray();
        unloader.DorseKaldirac = parts.Select(p => p.Lift).ToArray();
        unloader.DorseToplayici = parts.Select(p => p.Collector).ToArray();
        unloader.CopKutulari = parts.Select(p => p.BinModel).ToArray();
        unloader.CopPos = parts.Select(p => p.CopPos).ToArray();
        unloader.CopPosetleriAnim = parts.Select(p => p.Bags).ToArray();
        unloader.KancaAnim = BuildHooks(scene, city.Dump);
        unloader.Cop = BuildGarbageTemplates(scene, city.Dump.Transform.Position.Y);

        unloader.Tutorial = BuildTutorialPanels(scene, city.Hud);
        unloader.BosaltBTN = ContextButton(scene, city.Hud, "BosaltBTN", scene.T("city.unload"), UiIcon.Truck);
        unloader.BosaltBTN.GetComponent<Button>()!.OnClick(unloader.bosalbutton);

        if (gm.CopKutuButton == null) gm.CopKutuButton = ContextButton(scene, city.Hud, "CopKutuButton", scene.T("city.pick_up"), UiIcon.Garbage);
        var pick = gm.CopKutuButton.GetComponent<Button>() ?? gm.CopKutuButton.GetComponentInChildren<Button>(includeInactive: true)
            ?? gm.CopKutuButton.AddComponent<Button>();
        pick.OnClick(unloader.CopAlButton);
        gm.CopKutuButton.SetActive(false);

        AttachDoor(city.Door, city.DoorPanel);
        if (city.BackDoor is { } back && city.BackDoorPanel is { } backPanel) AttachDoor(back, backPanel);
        Connect(city, unloader);
    }

    /// <summary>
    /// Hands each city manager the others it works with, once the scene is built: the drive manager,
    /// the route guide and the unloading manager, so no manager depends on finding them by scene order.
    /// </summary>
    private static void Connect(CitySetup city, CopBosaltmaManager unloader)
    {
        var gm = city.GameManager;
        var route = city.RouteGuide;
        gm.routeGuide = route;
        gm.copBosaltmaManager = unloader;
        unloader.gameManager = gm;
        unloader.routeGuide = route;
        foreach (var bin in city.Bins)
            if (bin.GetComponent<CopKutusuManager>() is { } m)
            {
                m.gameManager = gm;
                m.routeGuide = route;
                m.copBosaltmaManager = unloader;
            }
        foreach (var station in city.Stations)
        {
            station.gameManager = gm;
            station.routeGuide = route;
        }
        foreach (var o in new[] { city.Door, city.BackDoor })
            if (o?.GetComponent<GarageDoor>() is { } door)
            {
                door.gameManager = gm;
                door.routeGuide = route;
            }
    }

    // ----- the trucks' cut-scene parts -----

    private static Animator AnimatorOn(GameObject o) => o.GetComponent<Animator>() ?? o.AddComponent<Animator>();

    private static void RigTruck(Scene scene, TruckParts p)
    {
        var hinge = p.Lift.Transform.LocalPosition;
        var lift = AnimatorOn(p.Lift).AddState(CutsceneClips.Lift());
        p.BinModel.AddComponent(new LiftRider { Lift = p.Lift.Transform, Offset = p.BinModel.Transform.LocalPosition - hinge });
        AnimatorOn(p.Bags).AddState(CutsceneClips.Bags(hinge));
        var collector = AnimatorOn(p.Collector).AddState(CutsceneClips.Collector());
        p.Collector.AddComponent(new TailgateRider { Body = p.Body.Transform });
        var body = AnimatorOn(p.Body).AddState(CutsceneClips.Body());

        var sound = scene.Create("Hydraulics", p.Root);
        var source = sound.AddComponent(PlacedSource(0.8f));
        sound.AddComponent(new HydraulicSound { Source = source, Watched = new[] { lift, collector, body }, Clip = Sounds.Hydraulic });

        // the bin rattles out over the hopper and its lid bangs shut at the kerb; the body rumbles up and the load slides out
        TimedSounds(scene.Create("PickupSounds", p.Lift), lift,
            (CutsceneClips.CopAl, 2.2f, 0.75f, Sounds.BinClatter),
            (CutsceneClips.CopAl, 5.5f, 0.8f, Sounds.LidBang));
        TimedSounds(scene.Create("DumpSounds", p.Body), body,
            (CutsceneClips.DorseBosalt, 0.5f, 0.8f, Sounds.BodyRumble),
            (CutsceneClips.DorseBosalt, 1.6f, 0.7f, Sounds.LoadSlide));
    }

    /// <summary>Sounds on <paramref name="on"/> timed to the watched animator's states, each on a placed source of its own.</summary>
    private static void TimedSounds(GameObject on, Animator watched, params (string State, float At, float Volume, AudioClip Clip)[] cues) =>
        on.AddComponent(new AnimatorSounds
        {
            Watched = watched,
            Cues = cues.Select(c => new AnimatorSounds.Cue { State = c.State, At = c.At, Source = on.AddComponent(PlacedSource(c.Volume)), Clip = c.Clip }).ToArray(),
        });

    /// <summary>A sound placed on its object, full within 14 m (the cut-scene cameras stand closer), held while paused.</summary>
    private static AudioSource PlacedSource(float volume, float near = 14f) =>
        new() { Volume = volume, Group = AudioGroup.Effects, Spatial = true, NearDistance = near, FarDistance = 160f, HoldsWhilePaused = true };

    /// <summary>The city's cut-scene cameras, one per truck; any the layout did not make are made here.</summary>
    private static void EnsureAnimCams(Scene scene, GameManager gm, TruckParts[] parts, Camera? mainCamera)
    {
        if (gm.AnimCam.Length >= parts.Length && gm.AnimCam.All(c => c != null)) return;
        var cams = new GameObject[parts.Length];
        for (int t = 0; t < parts.Length; t++)
        {
            if (t < gm.AnimCam.Length && gm.AnimCam[t] != null) { cams[t] = gm.AnimCam[t]; continue; }
            var rig = scene.Create($"AnimCam{t}", parts[t].Root);
            rig.AddComponent(new Camera { FieldOfView = 50f, Depth = (mainCamera?.Depth ?? 0) + 5 });
            FrameRear(rig.Transform);
            rig.SetActive(false);
            cams[t] = rig;
        }
        gm.AnimCam = cams;
    }

    /// <summary>
    /// Where a cut-scene camera stands on its truck: behind it and a little to its left, over the lane
    /// (the kerb and the bin are on the right), high enough to see the lift, the tipping body and the pit.
    /// Close behind rather than far to the side, so buildings beside the road never come between.
    /// </summary>
    public static readonly Vector3 AnimCamPosition = new(-4f, 5.6f, -12.5f);
    public static readonly Vector3 AnimCamTarget = new(0f, 2.6f, -3.2f);

    public static void FrameRear(Transform rig)
    {
        rig.LocalPosition = AnimCamPosition;
        rig.LocalRotation = LookRotation(AnimCamTarget - AnimCamPosition);
    }

    /// <summary>The rotation that turns +Z towards the direction, keeping +Y up.</summary>
    public static Quaternion LookRotation(Vector3 direction)
    {
        var d = Vector3.Normalize(direction);
        float yaw = MathF.Atan2(d.X, d.Z) * MathX.Rad2Deg;
        float pitch = -MathF.Asin(MathX.Clamp(d.Y, -1f, 1f)) * MathX.Rad2Deg;
        return MathX.Euler(pitch, yaw);
    }

    // ----- the dump -----

    /// <summary>A small gantry over the dump with two hooks that swing while a load is tipped.</summary>
    private static GameObject[] BuildHooks(Scene scene, GameObject dump)
    {
        var crane = scene.Create("DumpCrane");
        crane.Transform.Position = dump.Transform.Position;
        crane.Transform.Rotation = MathX.Yaw(MathX.YawOf(dump.Transform.Rotation));
        var yellow = new Material("CraneYellow", Color4.Hex(0xF2B134));
        var cable = new Material("CraneCable", Color4.Hex(0x2A2A2A));
        var steel = new Material("HookSteel", Color4.Hex(0x9AA3AD));
        // the hooks hang beside the pit's long sides, clear of a tipping body, and dip towards the middle
        const float height = 7.5f, span = 6.2f, hookX = 4.0f;
        Solid(scene, crane, "PostL", new Vector3(-span, height / 2f, 0f), new Vector3(0.4f, height, 0.4f), yellow);
        Solid(scene, crane, "PostR", new Vector3(span, height / 2f, 0f), new Vector3(0.4f, height, 0.4f), yellow);
        Solid(scene, crane, "Beam", new Vector3(0f, height, 0f), new Vector3(2f * span + 0.4f, 0.5f, 0.5f), yellow);
        // the posts stand on the ground: a truck cannot drive through one, and the cameras see past them
        foreach (float x in new[] { -span, span })
        {
            var foot = scene.Create(x < 0f ? "PostFootL" : "PostFootR", crane);
            foot.Transform.LocalPosition = new Vector3(x, 0f, 0f);
            foot.AddComponent(new SphereCollider { Radius = 0.25f, Height = height });
        }

        var hooks = new GameObject[2];
        for (int i = 0; i < 2; i++)
        {
            var hook = scene.Create($"Hook{i}", crane);
            hook.Transform.LocalPosition = new Vector3(i == 0 ? -hookX : hookX, height - 0.25f, 0f);
            var c = Solid(scene, hook, "Cable", CutsceneClips.CablePos(1f), CutsceneClips.CableScale(1f), cable);
            c.GetComponent<MeshRenderer>()!.Mesh = Mesh.Cylinder;
            var claw = Solid(scene, hook, "Claw", CutsceneClips.ClawPos(1f), new Vector3(0.7f, 0.45f, 0.7f), steel);
            claw.GetComponent<MeshRenderer>()!.Mesh = Mesh.Cone;
            claw.Transform.LocalRotation = MathX.Euler(180f, 0f); // point down into the pit
            AnimatorOn(hook).AddState(CutsceneClips.Hook(i == 0 ? CutsceneClips.CopKanca : CutsceneClips.CopKanca2, across: i == 1));
            hooks[i] = hook;
        }
        return hooks;
    }

    /// <summary>Garbage templates (a bag, a box, a can), inactive and far below the street.</summary>
    private static GameObject[] BuildGarbageTemplates(Scene scene, float groundY)
    {
        var shelf = new Vector3(0f, -60f, 0f);
        GameObject Piece(string name, Mesh mesh, Vector3 size, uint colour, Vector3 spin)
        {
            var o = scene.Create(name);
            o.Transform.Position = shelf;
            o.Transform.LocalScale = size;
            o.AddComponent(new MeshRenderer { Mesh = mesh, Material = new Material(name, Color4.Hex(colour)) });
            o.AddComponent(new GarbagePiece { FloorY = groundY + size.Y / 2f, Spin = spin });
            o.SetActive(false);
            return o;
        }
        return new[]
        {
            Piece("CopBag", Mesh.Sphere, new Vector3(0.75f, 0.6f, 0.7f), 0x2C3A30, new Vector3(40f, 0f, 70f)),
            Piece("CopBox", Mesh.Box, new Vector3(0.6f, 0.45f, 0.5f), 0xB08355, new Vector3(160f, 20f, 90f)),
            Piece("CopCan", Mesh.Cylinder, new Vector3(0.35f, 0.5f, 0.35f), 0xC44536, new Vector3(220f, 0f, 30f)),
        };
    }

    private static GameObject Solid(Scene scene, GameObject parent, string name, Vector3 pos, Vector3 size, Material mat)
    {
        var o = scene.Create(name, parent);
        o.Transform.LocalPosition = pos;
        o.Transform.LocalScale = size;
        // the gantry gives way to the cut-scene camera's view of the truck beneath it
        o.AddComponent(new MeshRenderer { Mesh = Mesh.Box, Material = mat, SeeThrough = true });
        return o;
    }

    // ----- the door -----

    /// <summary>A door's animator on its panel and its <see cref="GarageDoor"/> on its trigger; each door of the depot has its own.</summary>
    private static void AttachDoor(GameObject trigger, GameObject panel)
    {
        var rest = panel.Transform.LocalPosition;
        var size = panel.Transform.LocalScale;
        var anim = AnimatorOn(panel)
            .AddState(CutsceneClips.DoorUp(rest, size))
            .AddState(CutsceneClips.DoorDown(rest, size))
            .OnBool(GarageDoor.KapiAcikMi, false, CutsceneClips.DoorOpen)
            .OnBool(GarageDoor.KapiAcikMi, true, CutsceneClips.DoorClose);
        anim.Enabled = false; // the door stays shut as built until the first truck arrives
        trigger.AddComponent(new GarageDoor { KapiAnim = anim });
        CentreOnDoor(trigger, panel);

        // rolling up is quicker than rolling down: the same rattle, faster or slower
        var sound = trigger.Scene.Create("DoorSound", trigger);
        sound.Transform.Position = panel.Transform.Position;
        var source = sound.AddComponent(PlacedSource(0.8f, near: 10f));
        sound.AddComponent(new AnimatorSounds
        {
            Watched = anim,
            Cues = new[]
            {
                new AnimatorSounds.Cue { State = CutsceneClips.DoorOpen, Source = source, Clip = Sounds.Door, Pitch = 1.3f },
                new AnimatorSounds.Cue { State = CutsceneClips.DoorClose, Source = source, Clip = Sounds.Door, Pitch = 0.85f },
            },
        });
    }

    /// <summary>
    /// The door rolls up when the truck reaches the trigger and down once it has left it, so the
    /// trigger must reach at least as far into the depot (the door's +Z side) as out onto the street:
    /// a truck driving out must find the door open too. A trigger reaching less far inside than
    /// outside is stretched inwards to the same depth (it only grows, and never out into the street,
    /// so arrivals are still seen where they were).
    /// </summary>
    public static void CentreOnDoor(GameObject door, GameObject panel)
    {
        if (door.GetComponent<BoxCollider>() is not { IsTrigger: true } box) return;
        var local = door.Transform.InverseTransformPoint(panel.Transform.Position);
        float near = box.Center.Z - box.Size.Z / 2f, far = box.Center.Z + box.Size.Z / 2f;
        if (local.Z < near || local.Z > far) return; // not a trigger around this door: leave it be
        far = MathF.Max(far, 2f * local.Z - near);
        box.Center = box.Center with { Z = (near + far) / 2f };
        box.Size = box.Size with { Z = far - near };
    }

    // ----- the HUD -----

    /// <summary>A large context button at the centre bottom of the HUD, hidden until the handlers show it.</summary>
    private static GameObject ContextButton(Scene scene, GameObject hud, string name, string caption, UiIcon icon)
    {
        const float w = 280f, h = 96f;
        var o = Ui.Rect(scene, hud, name, 0f, -Margin, w, h, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f));
        o.AddComponent(new Image { color = UiPalette.Accent, CornerRadius = Radius });
        o.AddComponent(new Button { Action = InputAction.Context });
        var iconObj = Ui.Rect(scene, o, "Icon", Padding, (h - 64f) / 2f, 64f, 64f);
        iconObj.AddComponent(new Image { color = Color4.Clear, Icon = icon, IconColor = UiPalette.Ink, raycastTarget = false });
        Ui.Label(scene, o, "Label", caption, Padding + 64f + 8f, 0f, w - (Padding + 64f + 8f) - Padding, h, 32f, TextAlign.Center, bold: true);
        o.SetActive(false);
        return o;
    }

    /// <summary>Top of the step hints at the top centre, under the pause control (clear of the road, which meets the sky lower).</summary>
    public const float StepHintTop = 104f;

    /// <summary>
    /// The standing hints keep to the corners, clear of the road ahead and the bins beside it: the fuel hint under the
    /// gauges at the top right, the driving hint over the steering controls at the bottom left (the controls it names).
    /// </summary>
    public const float FuelHintTop = StepHintTop + StepHintHeight + 8f, DriveHintTop = 720f - Margin - 128f - 16f - SideHintHeight;

    public const float StepHintWidth = 560f, StepHintHeight = 72f, SideHintWidth = 340f, SideHintHeight = 88f;

    /// <summary>
    /// The five tutorial hint panels, all hidden: the drive manager shows the first ones in a tutorial visit. Each is a
    /// compact card with a picture of the control it asks for: the step hints (0, 1, 4) at the top centre, the two
    /// standing hints (2 driving, 3 fuel) at the sides with a close control of their own.
    /// </summary>
    private static GameObject[] BuildTutorialPanels(Scene scene, GameObject hud)
    {
        var panels = new GameObject[5];
        var texts = TutorialTexts(scene);
        var dismiss = hud.AddComponent(new SideHintDismiss());
        var sidePanels = new List<GameObject>();
        var closes = new List<Button>();
        var closeKeys = new List<GameObject>();
        var pictures = new[] { UiIcon.Garbage, UiIcon.Flag, UiIcon.Gas, UiIcon.Fuel, UiIcon.Check };
        for (int i = 0; i < 5; i++)
        {
            bool persistent = i == 2 || i == 3;
            GameObject panel;
            Text label;
            if (persistent)
            {
                const float w = SideHintWidth, h = SideHintHeight;
                bool left = i == 2;
                panel = Ui.Rect(scene, hud, $"TutorialPanel{i}", left ? Margin : -Margin, left ? DriveHintTop : FuelHintTop, w, h, new Vector2(left ? 0f : 1f, 0f), new Vector2(left ? 0f : 1f, 0f));
                panel.AddComponent(new Image { color = UiPalette.Slate, CornerRadius = Radius });
                Picture(scene, panel, pictures[i], Padding, (h - 48f) / 2f);
                label = Ui.Label(scene, panel, "Text", texts[i], Padding + 48f + 10f, 4f, w - (Padding + 48f + 10f) - 64f - 8f - 8f, h - 8f, UiSize.Small, TextAlign.Left);
                var close = Ui.Rect(scene, panel, "Close", w - 8f - 64f, (h - 64f) / 2f, 64f, 64f);
                close.AddComponent(new Image { color = UiPalette.SlateButton, CornerRadius = Radius, Icon = UiIcon.Close, IconColor = UiPalette.Ink });
                var target = panel;
                closes.Add(close.AddComponent(new Button()).OnClick(() => target.SetActive(false)));
                sidePanels.Add(panel);
                // while it carries the key (or pad button) that closes it, a smaller cross over that key's name in small print
                var keyHint = Ui.Rect(scene, close, "KeyHint", 0f, 0f, 64f, 64f);
                Ui.Rect(scene, keyHint, "Icon", 16f, 6f, 32f, 32f).AddComponent(new Image { color = Color4.Clear, Icon = UiIcon.Close, IconColor = UiPalette.Ink, raycastTarget = false });
                var key = Ui.Label(scene, keyHint, "Text", "", 0f, 40f, 64f, 20f, UiSize.Small, TextAlign.Center, UiPalette.InkFaint);
                KeyHintText.Attach(key, (table, device) => table.Hint(InputAction.DismissHint, device));
                keyHint.SetActive(false);
                closeKeys.Add(keyHint);
            }
            else
            {
                const float w = StepHintWidth, h = StepHintHeight;
                panel = Ui.Rect(scene, hud, $"TutorialPanel{i}", 0f, StepHintTop, w, h, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f));
                panel.AddComponent(new Image { color = UiPalette.Slate, CornerRadius = Radius, raycastTarget = false });
                Picture(scene, panel, pictures[i], 12f, (h - 48f) / 2f);
                label = Ui.Label(scene, panel, "Text", texts[i], 12f + 48f + 12f, 0f, w - (12f + 48f + 12f) - Padding, h, 22f, TextAlign.Left, bold: true);
            }
            if (i is 0 or 2)
            {
                // the keys named follow the bindings, and the pad's buttons while the pad is in use
                int which = i;
                KeyHintText.Attach(label, (table, device) => TutorialText(scene, table, device, which));
            }
            if (i == 1)
            {
                // "follow the flag" only once the flag and its route are on the map
                panel.AddComponent(new TutorialRouteHint
                {
                    Label = label,
                    WithRoute = (table, device) => TutorialText(scene, table, device, 1),
                    WithoutRoute = scene.T("city.tutorial.full_no_route"),
                });
            }
            panel.SetActive(false);
            panels[i] = panel;
        }
        dismiss.Panels = sidePanels.ToArray();
        dismiss.Closes = closes.ToArray();
        dismiss.KeyLabels = closeKeys.ToArray();
        return panels;
    }

    /// <summary>A hint's picture of the control it asks for: the control's own icon on its own colour.</summary>
    private static void Picture(Scene scene, GameObject panel, UiIcon icon, float x, float y)
    {
        var o = Ui.Rect(scene, panel, "Icon", x, y, 48f, 48f);
        var color = icon switch
        {
            UiIcon.Gas => UiPalette.Accent,
            UiIcon.Fuel => UiPalette.Fuel,
            UiIcon.Garbage => UiPalette.Load,
            UiIcon.Flag => UiPalette.SlateSolid,
            _ => UiPalette.Load,
        };
        o.AddComponent(new Image
        {
            color = color, CornerRadius = 12f, raycastTarget = false,
            Icon = icon, IconColor = icon == UiIcon.Flag ? UiPalette.Route : UiPalette.Ink,
        });
    }
}
