/*
 * Checks the orbit camera of the garage menu, both in the running scene and through its static
 * angle helper. Input changes the target angles velX and velY, and frame by frame the shown angles
 * x and y ease towards them, which then place the camera around its target. Tests of input
 * therefore read velX and velY straight after a drag, while tests of the view run many frames
 * first. The scene must be opened before its camera is used.
 */
using System.Numerics;
using Curbside.Garage;
using Curbside.Platform;
using Curbside.Scenes;

namespace Curbside.Tests.Garage;

public class CameraTests : IDisposable
{
    private readonly GarageWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>A point of the 3D view with no panel over it.</summary>
    private static readonly Vector2 Open3D = new(640, 320);

    [Fact]
    public void The_scene_start_sets_the_opening_view_and_the_camera_sweeps_into_it()
    {
        _w.Open();
        var cam = _w.Cam;
        Assert.Equal(-229f, cam.velX);
        Assert.Equal(22f, cam.velY);
        Assert.Equal(7.5f, cam.distance, 3);
        Assert.True(cam.canOrbit);
        Assert.Equal("MainCamera", cam.GameObject.Tag);
        Assert.Equal(GarageScene.TargetPoint, cam.target!.Position);

        // each frame closes the frame-time fraction of the gap
        Assert.Equal(-229f / 60f, cam.x, 3);
        // With 1/60 of the gap closed per frame, 1200 frames leave only about two billionths of
        // it.
        _w.Frames(60 * 20);
        Assert.Equal(-229f, cam.x, 0);
        Assert.Equal(22f, cam.y, 1);
        // The camera sits its distance behind the target on -Z, turned by pitch and then yaw; at
        // 7.5 units and 22 degrees that is about 2.8 above the target.
        var expected = GarageScene.TargetPoint + Vector3.Transform(new Vector3(0, 0, -cam.distance), MathX.Euler(cam.y, cam.x));
        Assert.True(Vector3.Distance(expected, cam.Transform.Position) < 1e-3f);
        Assert.True(cam.Transform.Position.Y > GarageScene.TargetPoint.Y);   // looking down on the truck
    }

    [Fact]
    public void A_100_pixel_drag_turns_the_target_yaw_by_240_without_wrapping()
    {
        _w.Open();
        _w.Drag(Open3D, Open3D + new Vector2(100, 0));
        Assert.Equal(-229f + 240f, _w.Cam.velX, 3);
        _w.Drag(Open3D, Open3D + new Vector2(100, 0));
        _w.Drag(Open3D, Open3D + new Vector2(100, 0));
        // The target reaches 491, past a full turn. Wrapping it would make the easing swing the
        // view back the other way.
        Assert.Equal(-229f + 720f, _w.Cam.velX, 3);
        _w.Release();
    }

    [Theory]
    [InlineData(30f, 80f)]
    [InlineData(-30f, -20f)]
    public void The_vertical_angle_stops_at_the_limits(float dragDown, float limit)
    {
        _w.Open();
        _w.Cam.yMinLimit = -20f;   // the component's own limits (the garage keeps the camera over its floor)
        // The first drag already crosses the limit, 22 + 72 = 94 against 80 or 22 - 72 = -50
        // against -20, and the further ones push against it.
        for (int i = 0; i < 4; i++)   // 30 px a frame: 72 degrees
            _w.Drag(Open3D, Open3D + new Vector2(0, dragDown));
        Assert.Equal(limit, _w.Cam.velY);
        _w.Frames(600);
        Assert.Equal(limit, _w.Cam.y, 1);
        Assert.InRange(_w.Cam.y, -20f, 80f);
    }

    [Fact]
    public void The_garage_keeps_the_camera_above_its_floor()
    {
        _w.Open();
        // Dragging 150 pixels up asks for an angle far below the floor, and zooming out makes the
        // drop larger, so both limits are tested together.
        _w.Drag(new Vector2(640, 300), new Vector2(640, 150));
        _w.Input.ScrollAxis = -5f;      // zoom far out
        _w.Frames(900);
        Assert.True(_w.Cam.Transform.Position.Y > 0.2f);
        Assert.InRange(_w.Cam.distance, 4.99f, 11.01f);
    }

    [Fact]
    public void Two_fingers_do_not_orbit_but_the_view_still_eases()
    {
        _w.Open();
        var moved = new Touch { fingerId = 0, position = Open3D, deltaPosition = new Vector2(50, 50), phase = TouchPhase.Moved };
        _w.Input.SetTouches(moved, moved with { fingerId = 1 });
        // The opening sweep is still under way here, so a changed x after the frame shows that
        // easing goes on without any orbit input.
        float x0 = _w.Cam.x;
        _w.Frame();
        Assert.Equal(-229f, _w.Cam.velX);
        Assert.Equal(22f, _w.Cam.velY);
        Assert.NotEqual(x0, _w.Cam.x);
    }

    [Fact]
    public void MouseOverRectTransform_false_freezes_dragging_until_true()
    {
        _w.Open();
        _w.Cam.MouseOverRectTransform(false);
        _w.Drag(Open3D, Open3D + new Vector2(100, 0));
        Assert.Equal(-229f, _w.Cam.velX);
        _w.Cam.MouseOverRectTransform(true);
        _w.Drag(Open3D + new Vector2(100, 0), Open3D);
        // Only the second drag counts. Had the blocked one been stored and applied later, the two
        // would cancel out and leave -229.
        Assert.Equal(-229f - 240f, _w.Cam.velX, 3);
    }

    [Fact]
    public void Dragging_over_a_panel_does_not_turn_the_camera()
    {
        _w.Open();
        // over the 3D view the pointer reports "over" ...
        _w.Input.SetPointer(Open3D, false);
        _w.Frame();
        Assert.True(_w.Cam.canOrbit);
        // ... and over the bottom panel "not over"
        var overPanel = new Vector2(400, 650);
        _w.Drag(overPanel, overPanel + new Vector2(100, 0));
        Assert.False(_w.Cam.canOrbit);
        Assert.Equal(-229f, _w.Cam.velX);
        _w.Release();
        // Moving back over the open view has to restore orbiting, or one touch of a panel would
        // leave the camera frozen.
        _w.Input.SetPointer(Open3D, false);
        _w.Frame();
        Assert.True(_w.Cam.canOrbit);
    }

    [Fact]
    public void SetValues_glides_to_the_given_view()
    {
        _w.Open();
        _w.Cam.SetValues(30f, 45f);
        _w.Frames(60 * 20);
        Assert.Equal(30f, _w.Cam.x, 0);
        Assert.Equal(45f, _w.Cam.y, 0);
    }

    [Fact]
    public void The_wheel_changes_the_distance_and_the_clamp_follows_a_frame_later()
    {
        _w.Open();
        _w.Input.ScrollAxis = 1f;        // 7.5 - 8 = -0.5, clamped to 5 only on the next frame
        _w.Frame();
        _w.Frames(600);
        Assert.Equal(5f, _w.Cam.distance, 1);
    }

    /// <summary>
    /// Only one turn is removed: 725 becomes 365 and is then clamped to 80, where full wrapping
    /// would give 5. Exactly 360 and -360 stay as they are, and the wide limits of 400 in those
    /// rows keep the clamp from hiding that.
    /// </summary>
    [Theory]
    [InlineData(-370f, -20f, 80f, -10f)]
    [InlineData(370f, -20f, 80f, 10f)]
    [InlineData(725f, -20f, 80f, 80f)]
    [InlineData(-30f, -20f, 80f, -20f)]
    [InlineData(100f, -20f, 80f, 80f)]
    [InlineData(-360f, -400f, 400f, -360f)]
    [InlineData(360f, -400f, 400f, 360f)]
    public void ClampAngle_wraps_once_then_clamps(float angle, float min, float max, float expected)
    {
        Assert.Equal(expected, MenuCamera.ClampAngle(angle, min, max));
    }

    [Fact]
    public void Without_a_target_the_camera_stays_where_it_is()
    {
        _w.Open();
        _w.Cam.target = null;
        // The position is taken while the opening sweep is unfinished, so it would change within
        // ten frames if the camera still followed its angles.
        var p = _w.Cam.Transform.Position;
        _w.Frames(10);
        Assert.Equal(p, _w.Cam.Transform.Position);
    }

    [Fact]
    public void The_components_own_starting_values()
    {
        // Created outside a scene, the component shows its bare defaults; the garage uses tighter
        // distances, 5 to 11 instead of 0.5 to 15.
        var c = new MenuCamera();
        Assert.Equal((8f, 120f, 120f, -20f, 80f, 0.5f, 15f), (c.zoomMultiplier, c.xSpeed, c.ySpeed, c.yMinLimit, c.yMaxLimit, c.distanceMin, c.distanceMax));
        Assert.Equal((0f, 0f), (c.x, c.y));
    }
}
