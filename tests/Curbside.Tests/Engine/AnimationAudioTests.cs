/*
 * Pins down how sound sources and animators advance with time. Sounds follow the real length of
 * frames, even while the game is paused, whereas animations follow scaled time and stand still at
 * a time scale of 0. The tests build a small scene through the harness, step it by frames of known
 * length and compare the result with values worked out by hand. Clip supplies silent sounds of a
 * chosen length, and Lid supplies a bin whose animator moves, turns or hides its child.
 */
using System.Numerics;

namespace Curbside.Tests.EngineCore;

using Curbside.Platform;

public class AnimationAudioTests : IDisposable
{
    private readonly EngineHarness _h = new();

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// Length comes from the sample count: 0.5 s at a rate of 1000 gives 500 samples. The cast
    /// drops any fraction of a sample.
    /// </summary>
    private static AudioClip Clip(float seconds, int rate = 1000) => new("beep", new float[(int)(seconds * rate)], rate);

    [Fact]
    public void A_clip_that_does_not_loop_stops_at_its_end_and_a_looping_one_goes_on()
    {
        AudioSource once = null!, looping = null!;
        _h.Load(s =>
        {
            once = s.Create("Once").AddComponent(new AudioSource { clip = Clip(0.5f) });
            looping = s.Create("Loop").AddComponent(new AudioSource { clip = Clip(0.5f), loop = true });
        });
        once.Play();
        looping.Play();
        _h.Frames(27); // 0.45 s
        Assert.True(once.isPlaying);
        // 33 frames in all, 0.55 s, which is just past the end of the 0.5 s clip.
        _h.Frames(6);
        Assert.False(once.isPlaying);
        Assert.True(looping.isPlaying);
        _h.Frames(120);
        Assert.True(looping.isPlaying);
        // After 153 frames (2.55 s) the position must have wrapped round rather than kept growing.
        Assert.InRange(looping.PlaybackTime, 0f, 0.5f);
    }

    [Fact]
    public void Removing_the_clip_stops_the_source_and_play_without_a_clip_does_nothing()
    {
        AudioSource src = null!;
        _h.Load(s => src = s.Create("Src").AddComponent(new AudioSource { clip = Clip(5f), loop = true }));
        src.Play();
        _h.Frame();
        src.clip = null;
        // No frame runs in between, so the source has to stop when the clip is taken away, not at
        // the next update.
        Assert.False(src.isPlaying);
        src.Play();
        Assert.False(src.isPlaying);
    }

    [Fact]
    public void Audio_runs_in_real_time_through_a_pause_and_stops_with_its_object()
    {
        AudioSource src = null!;
        _h.Load(s => src = s.Create("Src").AddComponent(new AudioSource { clip = Clip(0.5f) }));
        src.Play();
        _h.Time.TimeScale = 0f;
        // 40 frames are about 0.67 s of real time, longer than the clip, while game time does not
        // move at all.
        _h.Frames(40);
        Assert.False(src.isPlaying);
        src.Play();
        src.GameObject.SetActive(false);
        // One frame is far shorter than the clip, so only the deactivation can have ended the
        // sound.
        _h.Frame();
        Assert.False(src.isPlaying);
    }

    /// <summary>
    /// The animator sits on the bin and its tracks name the child "Lid", so it goes on running even
    /// while Blink has switched the lid off. Close starts from height 10, where Open ends, and has
    /// no rotation track. OnBool ties each value of the flag to the state it starts.
    /// </summary>
    private static Animator Lid(Scene s, out GameObject lid)
    {
        var bin = s.Create("Bin");
        lid = s.Create("Lid", bin);
        return bin.AddComponent(new Animator()
            .AddState(new AnimClip("Open", 1f, false,
                new AnimTrack("Lid", AnimProperty.LocalPosition, new Keyframe(0, Vector3.Zero), new Keyframe(1, new Vector3(0, 10, 0))),
                new AnimTrack("Lid", AnimProperty.LocalEulerAngles, new Keyframe(0, Vector3.Zero), new Keyframe(1, new Vector3(-90, 0, 0)))))
            .AddState(new AnimClip("Close", 0.5f, false,
                new AnimTrack("Lid", AnimProperty.LocalPosition, new Keyframe(0, new Vector3(0, 10, 0)), new Keyframe(0.5f, Vector3.Zero))))
            .AddState(new AnimClip("Blink", 1f, true,
                new AnimTrack("Lid", AnimProperty.Active, new Keyframe(0, Vector3.One), new Keyframe(0.5f, Vector3.One), new Keyframe(0.51f, Vector3.Zero), new Keyframe(1f, Vector3.Zero))))
            .OnBool("Acik", true, "Open")
            .OnBool("Acik", false, "Close"));
    }

    [Theory]
    [InlineData(0.25f, 1.5625f)]  // smoothstep(0.25) = 0.15625
    [InlineData(0.5f, 5f)]
    [InlineData(0.75f, 8.4375f)]
    [InlineData(2f, 10f)]
    public void Key_frames_are_eased_between_keys(float at, float height)
    {
        GameObject lid = null!;
        Animator anim = null!;
        _h.Load(s => anim = Lid(s, out lid));
        anim.Play("Open");
        // A single frame of the whole length: the animator takes all of it at once, unlike fixed
        // steps, which are capped per frame. At 2 s the clip is over and holds its last key,
        // height 10.
        _h.Frame(at);
        Assert.Equal(height, lid.Transform.LocalPosition.Y, 3);
        // The comparison binds tighter than the equality, so this reads: playing exactly when the
        // time is below 1 s.
        Assert.True(anim.IsPlaying("Open") == at < 1f);
    }

    [Fact]
    public void SetBool_switches_states_once_per_change_and_a_pause_holds_the_animation()
    {
        GameObject lid = null!;
        Animator anim = null!;
        _h.Load(s => anim = Lid(s, out lid));
        anim.SetBool("Acik", true);
        anim.SetBool("Acik", true);
        Assert.Equal("Open", anim.CurrentState);
        _h.Frame(0.5);
        _h.Time.TimeScale = 0f;
        _h.Frames(60);
        // Those 60 frames are 1 s of real time; had they counted, the lid would already be at 10
        // instead of halfway.
        Assert.Equal(5f, lid.Transform.LocalPosition.Y, 3);
        _h.Time.TimeScale = 1f;
        _h.Frame(0.5);
        Assert.Equal(10f, lid.Transform.LocalPosition.Y, 3);

        anim.SetBool("Acik", false);
        Assert.Equal("Close", anim.CurrentState);
        _h.Frame(0.5);
        Assert.Equal(0f, lid.Transform.LocalPosition.Y, 3);
        // Two entries for three calls: setting the flag to the value it already had did not start
        // Open again.
        Assert.Equal(new[] { "Open", "Close" }, anim.History);
        Assert.True(anim.GetBool("Acik") == false);
    }

    [Fact]
    public void A_looping_clip_can_switch_objects_on_and_off_and_unknown_states_are_logged()
    {
        GameObject lid = null!;
        Animator anim = null!;
        _h.Load(s => anim = Lid(s, out lid));
        anim.Play("Blink");
        _h.Frame(0.25);
        Assert.True(lid.ActiveSelf);
        // 0.75 s into the clip, past the key at 0.51 that turns the lid off.
        _h.Frame(0.5);
        Assert.False(lid.ActiveSelf);
        _h.Frame(0.5);
        Assert.True(lid.ActiveSelf); // 1.25 s: looped round
        anim.Play("Nope");
        Assert.Contains("[engine] animator on 'Bin' has no state 'Nope'", _h.Log);
        Assert.Equal("Blink", anim.CurrentState);
    }
}
