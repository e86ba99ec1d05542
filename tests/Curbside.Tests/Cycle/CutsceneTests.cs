/*
 * Covers the pickup and unloading cut-scenes and the state of the collection interface, all on
 * CycleWorld. CutsceneTests moves the truck onto a bin or the dump, presses the context button,
 * runs game time and samples poses, animator states, sound and the frozen truck body at chosen
 * moments. The moments are added up from the press: the truck is still frozen at 7.8 s and free by
 * 8.1 s. CycleHudTests checks what is hidden at the start, where the buttons lie and that a real
 * pointer press works.
 */
using System.Numerics;
using Curbside.Drive;
using Curbside.Platform;
using Curbside.Scenes;

namespace Curbside.Tests.Cycle;

public class CutsceneTests
{
    /// <summary>The pitch of a rotation about local X alone, in degrees, unwrapped past 90.</summary>
    private static float Pitch(GameObject o)
    {
        var q = o.Transform.LocalRotation;
        // A turn about X has sin(a/2) in X and cos(a/2) in W, so doubling the arctangent gives
        // back the angle. For 150 degrees the parts are 0.966 and 0.259, the arctangent is 75, and
        // the result is 150.
        return 2f * MathF.Atan2(q.X, q.W) * MathX.Rad2Deg;
    }

    [Fact]
    public void A_pause_holds_the_pickup_timers()
    {
        using var w = new CycleWorld();
        w.MoveTo(w.BinSpot(0));
        w.PressPickup();
        w.Run(2.0);
        // Taken in mid-lift, so that the exact comparison after the pause shows the pose did not
        // move at all.
        float liftPitch = Pitch(w.Parts.Lift);

        w.Engine.Time.TimeScale = 0f;
        // Thirty seconds of frames is far longer than the whole cut-scene, so a timer that ignored
        // the time scale would have released the truck by now.
        w.Run(30.0);
        Assert.Equal(RigidbodyConstraints.FreezeAll, w.TruckBody.constraints);
        Assert.Equal("CopAl", w.Parts.Lift.GetComponent<Animator>()!.CurrentState);
        // The collector's animation is due later than two seconds in, so it must not have begun
        // during the pause.
        Assert.Null(w.Parts.Collector.GetComponent<Animator>()!.CurrentState);
        Assert.Equal(liftPitch, Pitch(w.Parts.Lift));

        w.Engine.Time.TimeScale = 1f;
        // Brings the game time since the press to 4.6 s, when the second animation is playing and
        // the truck is still held. The last run takes it to 8.1 s.
        w.Run(2.6);
        Assert.Equal("CopAlTopla", w.Parts.Collector.GetComponent<Animator>()!.CurrentState);
        Assert.Equal(RigidbodyConstraints.FreezeAll, w.TruckBody.constraints);
        w.Run(3.5);
        Assert.Equal(RigidbodyConstraints.None, w.TruckBody.constraints);
    }

    [Fact]
    public void A_pause_holds_the_unloading_and_its_garbage()
    {
        using var w = new CycleWorld();
        w.MoveTo(CycleWorld.AtDump);
        w.PressUnload();
        w.Run(2.0);
        // Garbage is already falling at this point, so the count would change if spawning or
        // removal went on during the pause.
        int pieces = w.LivePieces().Count;

        w.Engine.Time.TimeScale = 0f;
        w.Run(20.0);
        Assert.Equal(pieces, w.LivePieces().Count);
        Assert.Equal(RigidbodyConstraints.FreezeAll, w.TruckBody.constraints);

        w.Engine.Time.TimeScale = 1f;
        // With the two seconds before the pause this makes 8.1 s of game time, just past the end
        // of the cut-scene.
        w.Run(6.1);
        Assert.Equal(RigidbodyConstraints.None, w.TruckBody.constraints);
    }

    [Fact]
    public void The_lift_carries_the_bin_up_over_the_hopper_and_back_down()
    {
        using var w = new CycleWorld();
        var bin = w.Parts.BinModel.Transform;
        // Kept from before the press, because the bin must end at exactly this local position.
        var restBin = bin.LocalPosition;
        w.MoveTo(w.BinSpot(0));
        w.PressPickup();
        w.Run(0.05);
        Assert.Equal(restBin.Y, bin.LocalPosition.Y, 3); // starts at the kerb

        w.Run(2.3);
        // A pitch beyond 90 degrees is expected here, which is why the helper reads the quaternion
        // and keeps the angle unwrapped.
        Assert.InRange(Pitch(w.Parts.Lift), 120f, 180f);
        Assert.True(bin.LocalPosition.Y > restBin.Y + 1.5f, "the bin is up over the hopper");
        Assert.True(bin.Up.Y < -0.5f, "and upside down");

        w.Run(3.5);
        Assert.Equal(0f, Pitch(w.Parts.Lift), 2);
        Assert.Equal(restBin, bin.LocalPosition);
    }

    [Fact]
    public void The_body_tips_and_settles_within_the_cut_scene_with_the_tailgate_swinging_clear()
    {
        using var w = new CycleWorld();
        w.MoveTo(CycleWorld.AtDump);
        w.PressUnload();

        w.Run(2.5);
        // The body tips the opposite way round X from the lift and tailgate, so its pitch is
        // negative and the sign is turned for the range.
        Assert.InRange(-Pitch(w.Parts.Body), 40f, 46f);
        Assert.True(Pitch(w.Parts.Collector) > 60f, "the tailgate is open");

        w.Run(5.3); // 7.8 s: still inside the cut-scene
        Assert.Equal(0f, Pitch(w.Parts.Body), 2);
        Assert.Equal(0f, Pitch(w.Parts.Collector), 2);
        Assert.Equal(RigidbodyConstraints.FreezeAll, w.TruckBody.constraints);
    }

    [Fact]
    public void The_cut_scene_camera_frames_the_rear_of_its_truck()
    {
        using var w = new CycleWorld();
        var rig = w.Gm.AnimCam[w.T];
        var cam = rig.GetComponent<Camera>()!;
        Assert.False(rig.ActiveSelf);
        // The cut-scene camera has to rank above the main camera by depth, since both exist in the
        // scene together.
        Assert.True(cam.Depth > w.MainCamera.Depth);
        Assert.Same(w.Truck, rig.Parent);

        var toRear = w.Truck.Transform.TransformPoint(CityCycleSetup.AnimCamTarget) - rig.Transform.Position;
        // The dot product of two unit vectors is the cosine of the angle between them, and 0.999
        // allows about 2.6 degrees off the target.
        float cos = Vector3.Dot(Vector3.Normalize(toRear), rig.Transform.Forward);
        Assert.True(cos > 0.999f, "looks straight at the lift and body");
    }

    [Fact]
    public void The_siren_and_the_hydraulics_play_on_separate_sources()
    {
        using var w = new CycleWorld();
        // The hydraulics source sits on a child of the truck, while the siren uses the drive
        // manager's own source, so one clip cannot replace the other.
        var hydraulics = w.Truck.Find("Hydraulics")!.GetComponent<AudioSource>()!;
        w.MoveTo(w.BinSpot(0));
        w.PressPickup();
        w.Engine.Frame(CycleWorld.Frame);

        Assert.True(w.Gm.AracSes.isPlaying);
        Assert.Equal("Siren", w.Gm.AracSes.clip!.Name);
        Assert.True(hydraulics.isPlaying);
        Assert.Equal("Hydraulic", hydraulics.clip!.Name);
        Assert.NotSame(w.Gm.AracSes, hydraulics);

        w.Run(8.1);
        Assert.False(w.Gm.AracSes.isPlaying);
    }

    [Fact]
    public void The_hooks_are_two_swinging_rigs_over_the_dump()
    {
        using var w = new CycleWorld();
        Assert.Equal(2, w.Unloader.KancaAnim.Length);
        Assert.True(w.Unloader.KancaAnim[0].GetComponent<Animator>()!.HasState("CopKanca"));
        Assert.True(w.Unloader.KancaAnim[1].GetComponent<Animator>()!.HasState("CopKanca2"));
        w.MoveTo(CycleWorld.AtDump);
        w.PressUnload();
        w.Run(1.6);
        var swing = w.Unloader.KancaAnim[0].Transform.LocalEulerAngles;
        // The sizes of the X and Z angles are added so that a swing about either axis counts. The
        // same sum must be close to zero at 7.6 s, when the hook hangs still again.
        Assert.True(MathF.Abs(swing.X) + MathF.Abs(swing.Z) > 15f);
        w.Run(6.0);
        swing = w.Unloader.KancaAnim[0].Transform.LocalEulerAngles;
        Assert.True(MathF.Abs(swing.X) + MathF.Abs(swing.Z) < 0.5f);
    }
}

public class CycleHudTests
{
    [Fact]
    public void The_scene_starts_with_the_cycle_objects_hidden_and_the_templates_out_of_sight()
    {
        using var w = new CycleWorld();
        Assert.False(w.Gm.CopKutuButton.ActiveSelf);
        Assert.False(w.Unloader.BosaltBTN.ActiveSelf);
        Assert.All(w.Unloader.Tutorial, p => Assert.False(p.ActiveSelf));
        Assert.All(w.Gm.AnimCam, c => Assert.False(c.ActiveSelf));
        Assert.All(w.Unloader.CopKutulari, b => Assert.False(b.ActiveSelf));
        Assert.All(w.Unloader.CopPosetleriAnim, b => Assert.False(b.ActiveSelf));
        Assert.All(w.Bins, b => Assert.True(b.ActiveSelf));
        Assert.Equal(3, w.Unloader.Cop.Length);
        Assert.All(w.Unloader.Cop, c =>
        {
            Assert.False(c.ActiveSelf);
            // The garbage templates are kept far below the ground as well as inactive.
            Assert.True(c.Transform.Position.Y < -10f);
        });
        Assert.Equal(5, w.Unloader.Dorseler.Length);
        // Entry 3 of the unloader's lifts must be the lift of truck 3, as both arrays are indexed
        // by the truck number.
        Assert.Same(w.City.Trucks.Parts[3].Lift, w.Unloader.DorseKaldirac[3]);
        Assert.All(w.Bins, b => Assert.NotNull(b.GetComponent<CopKutusuManager>()));
    }

    [Theory]
    [InlineData("CopKutuButton")]
    [InlineData("BosaltBTN")]
    public void The_context_buttons_are_large_at_the_centre_bottom(string name)
    {
        using var w = new CycleWorld();
        // Any name but BosaltBTN picks the pickup button; the name check after it catches a
        // mistyped test case.
        var button = name == "BosaltBTN" ? w.Unloader.BosaltBTN : w.Gm.CopKutuButton;
        Assert.Equal(name, button.Name);
        var r = button.GetComponent<RectTransform>()!.CanvasRect;
        Assert.Equal(Canvas.Width / 2f, r.X + r.Z / 2f, 1);
        // Y grows downwards on the canvas, so Y plus the height is the bottom edge, and it must
        // lie one margin above the canvas bottom.
        Assert.Equal(Canvas.Height - CityCycleSetup.Margin, r.Y + r.W, 1);
        Assert.True(r.Z >= 64f && r.W >= 64f);
    }

    [Fact]
    public void The_pickup_button_is_pressed_with_the_pointer()
    {
        using var w = new CycleWorld();
        w.MoveTo(w.BinSpot(0));
        var r = w.Gm.CopKutuButton.GetComponent<RectTransform>()!.CanvasRect;
        var centre = new Vector2(r.X + r.Z / 2f, r.Y + r.W / 2f);
        w.Engine.Input.SetPointer(centre, true);
        // Press and release each get a frame of their own, since input is read once a frame and
        // both in one frame could not be told apart.
        w.Engine.Frame(CycleWorld.Frame);
        w.Engine.Input.SetPointer(centre, false);
        w.Engine.Frame(CycleWorld.Frame);
        // The visit starts with nine pieces stored, so one pickup makes ten.
        Assert.Equal(10, w.Load);
    }
}
