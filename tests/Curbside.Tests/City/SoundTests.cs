/*
 * Checks the game's synthesised sounds on their raw samples, then the components that play them in
 * a running world. Sample tests measure pitch, loop seams, end levels and peaks straight from
 * clips read off Sounds. Playback tests advance a CityWorld or an engine harness by seconds or
 * frames, then read the pitch, volume and play count left on the audio sources. Order matters in
 * those: each baseline, whether an idle pitch, a play count or an allocation total, is taken
 * before the action it is compared with.
 */
using Curbside.Drive;
using Curbside.Platform;

namespace Curbside.Tests.City;

public class SoundTests
{
    /// <summary>The dominant frequency of a stretch of samples, by counting upward zero crossings.</summary>
    private static double Frequency(float[] s, int rate, int from, int count)
    {
        // A crossing needs a negative sample followed by one at or above zero, so a wave that
        // lands exactly on zero is still counted once. The caller keeps from + count within the
        // array and count above zero.
        int crossings = 0;
        for (int i = from + 1; i < from + count; i++) if (s[i - 1] < 0f && s[i] >= 0f) crossings++;
        return crossings * (double)rate / count;
    }

    [Fact]
    public void The_siren_rises_and_falls_and_the_loops_join_without_a_click()
    {
        var siren = Sounds.Siren;
        // With windows of a tenth of a second, one crossing is worth 10 Hz: 60 crossings read as
        // 600 Hz, so neighbouring pitches blur together.
        int r = siren.SampleRate, w = r / 10;
        double start = Frequency(siren.Samples, r, 0, w);
        double middle = Frequency(siren.Samples, r, siren.Samples.Length / 2 - w / 2, w);
        double end = Frequency(siren.Samples, r, siren.Samples.Length - w, w);
        // The wide 1.5 ratio absorbs that coarse reading. With 600 Hz at the start and 640 Hz at
        // the end, the middle has to exceed 960 Hz.
        Assert.True(middle > start * 1.5 && middle > end * 1.5, $"{start} {middle} {end}");

        foreach (var clip in new[] { Sounds.Engine, Sounds.Korna, Sounds.Siren, Sounds.Hydraulic })
        {
            Assert.True(clip.Length >= 1f);
            // the jump from the last sample back to the first is no bigger than the clip's own steps
            float largestStep = 0f;
            // The seam itself is left out of this maximum, otherwise the comparison below would
            // always hold.
            for (int i = 1; i < clip.Samples.Length; i++) largestStep = MathF.Max(largestStep, MathF.Abs(clip.Samples[i] - clip.Samples[i - 1]));
            Assert.True(MathF.Abs(clip.Samples[0] - clip.Samples[^1]) <= largestStep + 0.02f, clip.Name);
            Assert.All(clip.Samples, v => Assert.InRange(v, -1f, 1f));
        }
        Assert.True(Sounds.Click.Length < 0.1f);
    }

    [Fact]
    public void The_engine_note_rises_with_speed_and_is_silent_while_paused()
    {
        using var w = new CityWorld();
        var engineSound = w.Scene.FindObjectOfType<EngineSound>()!;
        w.Seconds(1);
        Assert.True(engineSound.Source.isPlaying);
        Assert.Same(Sounds.Engine, engineSound.Source.clip);
        // Read before the gas goes down, so the later pitch is compared with the standing
        // engine's.
        float idle = engineSound.Source.Pitch;
        w.Key(Key.W, true);
        w.Seconds(6);
        Assert.True(engineSound.Source.Pitch > idle + 0.4f);
        // W is still held here, so the silence has to come from the pause and not from a released
        // pedal.
        w.Gm.PauseButton();
        w.Seconds(0.1);
        Assert.Equal(0f, engineSound.Source.Volume);
    }

    [Fact]
    public void The_buttons_of_the_menus_click()
    {
        using var w = new CityWorld();
        var click = w.Scene.FindObjectOfType<UiClickSound>()!;
        DriveManagerTests.Press(w, "PauseButton");
        Assert.Same(Sounds.Click, click.Source.clip);
        // Play counts accumulate. Exactly one also shows that nothing clicked before the first
        // press, and the second press must bring the total to two.
        Assert.Equal(1, click.Source.PlayCount);
        DriveManagerTests.Press(w, "ContinueButton");
        Assert.Equal(2, click.Source.PlayCount);
    }
}

/// <summary>The world's synthesised sounds: loops join without a click, one-shots start and end on silence, none clips.</summary>
public class WorldSoundTests
{
    /// <summary>
    /// Each row holds a property name and whether that clip loops. Passing the name keeps failures
    /// readable, and the test looks the clip up by reflection.
    /// </summary>
    public static TheoryData<string, bool> Clips() => new()
    {
        { nameof(Sounds.EngineLoad), true }, { nameof(Sounds.Beeper), true }, { nameof(Sounds.Tyres), true },
        { nameof(Sounds.Pump), true }, { nameof(Sounds.Ambience), true },
        { nameof(Sounds.AirBrake), false }, { nameof(Sounds.Kerb), false }, { nameof(Sounds.BinClatter), false },
        { nameof(Sounds.LidBang), false }, { nameof(Sounds.BodyRumble), false }, { nameof(Sounds.LoadSlide), false },
        { nameof(Sounds.Door), false }, { nameof(Sounds.CarHorn), false }, { nameof(Sounds.Chime), false },
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void A_sound_joins_or_ends_cleanly_and_never_reaches_full_scale(string name, bool loops)
    {
        // Only a public property is found this way; a name that matches none fails the case with a
        // null reference.
        var clip = (AudioClip)typeof(Sounds).GetProperty(name)!.GetValue(null)!;
        Assert.Equal(name, clip.Name);
        var s = clip.Samples;
        Assert.All(s, v => Assert.InRange(v, -0.7f, 0.7f));
        float largestStep = 0f;
        for (int i = 1; i < s.Length; i++) largestStep = MathF.Max(largestStep, MathF.Abs(s[i] - s[i - 1]));
        if (loops)
        {
            Assert.True(clip.Length >= 1f);
            // the jump from the last sample back to the first is one of the clip's own steps
            Assert.True(MathF.Abs(s[0] - s[^1]) <= largestStep, $"{name}: seam {MathF.Abs(s[0] - s[^1])}, steps up to {largestStep}");
        }
        else
        {
            // A one-shot has no seam to hide a jump, so both ends must lie near zero or the start
            // and stop would be heard as clicks.
            Assert.InRange(s[0], -0.02f, 0.02f);
            Assert.InRange(s[^1], -0.02f, 0.02f);
        }
    }
}

/// <summary>The city's mix while driving: the mixer's own work allocates nothing once warm.</summary>
public class CityMixTests
{
    [Fact]
    public void The_city_mix_allocates_nothing_once_warm()
    {
        using var w = new CityWorld();
        var mixer = new Curbside.Platform.Audio.AudioMixer();
        var block = new float[735 * 2];
        long bytes = 0;
        void Frames(int n, bool count)
        {
            for (int i = 0; i < n; i++)
            {
                // The keys repeat every 120 frames: gas for 80, nothing for 10, then S for 30.
                // Each run of 600 frames is five whole cycles, so the counted run repeats the
                // warm-up's inputs.
                w.Key(Key.W, i % 120 < 80);
                w.Key(Key.S, i % 120 >= 90);
                w.Seconds(1 / 60.0);
                // Taken after the world has stepped, so the simulation's own allocations stay out
                // of the total. The counter covers this thread only.
                long before = GC.GetAllocatedBytesForCurrentThread();
                mixer.Follow(w.Scene, focused: true);
                mixer.Render(block);
                if (count) bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            }
        }
        Frames(600, count: false);
        Frames(600, count: true);
        // Guards against an empty pass: a mixer that started no sounds would also allocate
        // nothing.
        Assert.True(mixer.Started > 3);
        Assert.Equal(0, bytes);
    }
}

/// <summary>Sounds timed to an animator's states count game time, so a pause holds them.</summary>
public class AnimatorSoundsTests : IDisposable
{
    private readonly Curbside.Tests.EngineCore.EngineHarness _h = new();

    public void Dispose() => _h.Dispose();

    [Fact]
    public void A_cue_plays_its_time_after_its_state_starts_and_a_pause_holds_it()
    {
        // Assigned inside the Load callback, so they are usable only once that has run.
        Animator anim = null!;
        AudioSource early = null!, late = null!, other = null!;
        var clip = new AudioClip("bang", new float[2205], 22050);
        _h.Load(s =>
        {
            var o = s.Create("Lift");
            anim = o.AddComponent(new Animator()
                .AddState(new AnimClip("Up", 2f, false, new AnimTrack("", AnimProperty.LocalPosition, new Keyframe(0, System.Numerics.Vector3.Zero), new Keyframe(2, System.Numerics.Vector3.One))))
                .AddState(new AnimClip("Down", 2f, false, new AnimTrack("", AnimProperty.LocalPosition, new Keyframe(0, System.Numerics.Vector3.One), new Keyframe(2, System.Numerics.Vector3.Zero)))));
            // One source per cue, so each play count tells which cue fired.
            early = o.AddComponent(new AudioSource());
            late = o.AddComponent(new AudioSource());
            other = o.AddComponent(new AudioSource());
            o.AddComponent(new AnimatorSounds
            {
                Watched = anim,
                Cues = new[]
                {
                    new AnimatorSounds.Cue { State = "Up", At = 0f, Source = early, Clip = clip },
                    new AnimatorSounds.Cue { State = "Up", At = 1f, Source = late, Clip = clip, Pitch = 0.5f },
                    new AnimatorSounds.Cue { State = "Down", At = 0f, Source = other, Clip = clip },
                },
            });
        });
        _h.Frame();
        anim.Play("Up");
        _h.Frame();
        Assert.Equal((1, 0, 0), (early.PlayCount, late.PlayCount, other.PlayCount));
        _h.Frames(30);
        // The 30 frames before the pause fall short of the late cue's one second, and the 32 after
        // it carry the total past. The 120 paused frames must add nothing, or the cue would
        // already have played.
        _h.Time.TimeScale = 0f;
        _h.Frames(120);
        Assert.Equal(0, late.PlayCount);
        _h.Time.TimeScale = 1f;
        _h.Frames(32);
        Assert.Equal((1, 1, 0), (early.PlayCount, late.PlayCount, other.PlayCount));
        Assert.Equal(0.5f, late.Pitch);
        // Starting Down fires its own cue and must not replay either of Up's.
        anim.Play("Down");
        _h.Frames(90);
        Assert.Equal((1, 1, 1), (early.PlayCount, late.PlayCount, other.PlayCount));
    }
}
