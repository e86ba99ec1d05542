using System.Numerics;
using Curbside.Platform;
using Curbside.Platform.Audio;
using Curbside.Tests.EngineCore;

namespace Curbside.Tests.Audio;

/// <summary>
/// The software mix, heard through a real engine scene (a camera, sources on objects) and measured on a recording:
/// volumes and pitch, the sliders, placing in space, pausing and focus, clean starts, stops and seams, the ceiling,
/// and a warm mix that allocates nothing.
/// </summary>
public class AudioMixerTests : IDisposable
{
    private const int Rate = AudioMixer.DefaultRate;
    private const int Block = Rate / 60 + 0; // 735 frames: one frame of 1/60 s
    private readonly EngineHarness _h = new();

    public void Dispose() => _h.Dispose();

    /// <summary>A sine of whole cycles over one second, so it loops without a seam.</summary>
    private static AudioClip Sine(double hz, float amplitude = 0.5f, double seconds = 1, string name = "tone")
    {
        var s = new float[(int)(Rate * seconds)];
        for (int i = 0; i < s.Length; i++) s[i] = (float)(amplitude * Math.Sin(2 * Math.PI * hz * i / Rate));
        return new AudioClip(name, s, Rate);
    }

    private static double Db(double amplitude) => 20 * Math.Log10(amplitude);

    /// <summary>A scene with a camera at the origin looking along +Z (its right is +X) and what the test adds.</summary>
    private Camera Stage(Action<Scene> add)
    {
        Camera cam = null!;
        _h.Load(s =>
        {
            cam = s.Create("Main Camera").AddComponent(new Camera());
            add(s);
        });
        _h.Frame();
        return cam;
    }

    private static AudioSource Source(Scene s, AudioClip clip, Vector3? at = null, bool loop = true, float volume = 1f)
    {
        var o = s.Create(clip.Name + "Source");
        if (at is { } p) o.Transform.Position = p;
        var src = o.AddComponent(new AudioSource { clip = clip, loop = loop, Volume = volume, Spatial = at != null, PlayOnStart = true });
        return src;
    }

    /// <summary>Runs engine frames, each followed by the mixer and one recorded block, as the scenario runner does.</summary>
    private void Run(AudioMixer mixer, AudioRecording rec, int frames, bool focused = true)
    {
        for (int i = 0; i < frames; i++)
        {
            _h.Frame();
            mixer.Follow(_h.Scene, focused);
            rec.Record(mixer, Block);
        }
    }

    [Fact]
    public void Device_volume_combines_the_source_master_and_effects()
    {
        var fx = new AudioSource { Volume = 0.5f, Group = AudioGroup.Effects };
        var music = new AudioSource { Volume = 0.5f, Group = AudioGroup.Music };
        Assert.Equal(0.5f * 0.8f * 0.5f, AudioMixer.VolumeOf(fx, 0.8f, 0.5f), 5);
        Assert.Equal(0.5f * 0.8f, AudioMixer.VolumeOf(music, 0.8f, 0.5f), 5);
        Assert.Equal(0f, AudioMixer.VolumeOf(new AudioSource { Volume = float.NaN }, 1f, 1f));
        Assert.Equal(1f, AudioMixer.VolumeOf(new AudioSource { Volume = 3f }, 1f, 1f));
        Assert.Equal(4f, AudioMixer.PitchOf(new AudioSource { Pitch = 10f }));
        Assert.Equal(0.05f, AudioMixer.PitchOf(new AudioSource { Pitch = 0f }));
        Assert.Equal(1f, AudioMixer.PitchOf(new AudioSource { Pitch = float.PositiveInfinity }));
    }

    // A 0.5 sine is -9.03 dBFS RMS; every case below scales or shifts it.
    [Theory]
    [InlineData(1.0, 1.0, 1.0, 1.0, AudioGroup.Effects, 0.5, 441)]
    [InlineData(0.5, 1.0, 1.0, 1.0, AudioGroup.Effects, 0.25, 441)]
    [InlineData(1.0, 2.0, 1.0, 1.0, AudioGroup.Effects, 0.5, 882)]
    [InlineData(1.0, 0.5, 1.0, 1.0, AudioGroup.Effects, 0.5, 220.5)]
    [InlineData(1.0, 1.0, 0.5, 1.0, AudioGroup.Effects, 0.25, 441)]
    [InlineData(1.0, 1.0, 1.0, 0.25, AudioGroup.Effects, 0.125, 441)]
    [InlineData(1.0, 1.0, 1.0, 0.25, AudioGroup.Music, 0.5, 441)] // the effects slider leaves music alone
    [InlineData(1.0, 1.0, 0.0, 1.0, AudioGroup.Music, 0.0, 0)]
    public void A_source_is_heard_at_its_volume_and_pitch_under_the_sliders(double volume, double pitch, double master, double effects, AudioGroup group, double amplitude, double hz)
    {
        AudioSource src = null!;
        Stage(s => src = Source(s, Sine(441)));
        src.Volume = (float)volume;
        src.Pitch = (float)pitch;
        src.Group = group;
        var mixer = new AudioMixer();
        mixer.SetVolumes((float)master, (float)effects);
        var rec = new AudioRecording();
        Run(mixer, rec, 90);

        double level = rec.Level(AudioRecording.Mix, 0.5, 1.5);
        if (amplitude == 0) { Assert.Equal(AudioRecording.Silence, level); return; }
        Assert.InRange(level, Db(amplitude / Math.Sqrt(2)) - 0.2, Db(amplitude / Math.Sqrt(2)) + 0.2);
        Assert.InRange(rec.Frequency(AudioRecording.Mix, 0.5, 1.5), hz * 0.99, hz * 1.01);
        Assert.InRange(rec.Pan(AudioRecording.Mix, 0.5, 1.5), -0.01, 0.01);
    }

    // The camera stands at the origin looking along +Z; a placed sound within 8 m is at its full level, then 1/distance.
    [Theory]
    [InlineData(20, 0, 0, 0.3, 1.0, -9.03 - 7.96)]     // to the right, 20 m
    [InlineData(-20, 0, 0, -1.0, -0.3, -9.03 - 7.96)]  // to the left
    [InlineData(0, 0, 20, -0.02, 0.02, -9.03 - 7.96)]  // straight ahead
    [InlineData(0, 0, -20, -0.02, 0.02, -9.03 - 7.96)] // straight behind
    [InlineData(3, 5, 4, 0.1, 1.0, -9.03)]             // near, up and to the right: full level, leaning right
    [InlineData(0, 0, 40, -0.02, 0.02, -9.03 - 13.98)]
    [InlineData(0, 0, 200, 0, 0, AudioRecording.Silence)] // past the far distance
    public void A_placed_sound_leans_to_its_side_and_softens_with_distance(float x, float y, float z, double panLow, double panHigh, double level)
    {
        Stage(s => Source(s, Sine(441), new Vector3(x, y, z)));
        var mixer = new AudioMixer();
        var rec = new AudioRecording();
        Run(mixer, rec, 60);
        Assert.InRange(rec.Pan(AudioRecording.Mix, 0.3, 1), panLow, panHigh);
        if (level == AudioRecording.Silence) Assert.Equal(level, rec.Level(AudioRecording.Mix, 0.3, 1));
        // pan takes level from the far ear only, so both ears together are within 3 dB of the placed level
        else Assert.InRange(rec.Level(AudioRecording.Mix, 0.3, 1), level - 3.1, level + 0.3);
    }

    [Fact]
    public void The_listener_is_the_camera_in_view_so_a_cut_scene_camera_takes_the_sounds_with_it()
    {
        Camera main = null!, cut = null!;
        main = Stage(s =>
        {
            Source(s, Sine(441), new Vector3(20, 0, 0));
            var rig = s.Create("CutCam");
            rig.Transform.Position = new Vector3(40, 0, 0); // looking along +Z too, beyond the sound: it is on its left
            cut = rig.AddComponent(new Camera { Depth = 5 });
            rig.SetActive(false);
        });
        var mixer = new AudioMixer();
        var rec = new AudioRecording();
        Run(mixer, rec, 30);
        cut.GameObject.SetActive(true);
        Run(mixer, rec, 30);
        main.Enabled = false;
        Run(mixer, rec, 30);
        Assert.Same(cut, AudioMixer.ListenerOf(_h.Scene));
        Assert.True(rec.Pan(AudioRecording.Mix, 0.1, 0.5) > 0.3);
        Assert.True(rec.Pan(AudioRecording.Mix, 0.6, 1.0) < -0.3);
        Assert.True(rec.Pan(AudioRecording.Mix, 1.1, 1.5) < -0.3);
        // 20 m ahead of the cut-scene camera: the same distance as from the chase camera, the same level
        Assert.InRange(rec.Level(AudioRecording.Mix, 0.6, 1.0) - rec.Level(AudioRecording.Mix, 0.1, 0.5), -0.5, 0.5);
    }

    [Fact]
    public void A_pause_holds_the_game_sounds_in_silence_and_the_interface_plays_on_and_a_lost_focus_holds_everything()
    {
        AudioSource world = null!, ui = null!;
        Stage(s =>
        {
            world = Source(s, Sine(300, seconds: 2, name: "world"));
            world.HoldsWhilePaused = true;
            ui = Source(s, Sine(1200, name: "ui"));
        });
        var mixer = new AudioMixer();
        var rec = new AudioRecording();
        Run(mixer, rec, 30);
        _h.Time.TimeScale = 0f;
        float held = world.PlaybackTime;
        Run(mixer, rec, 60);
        Assert.Equal(held, world.PlaybackTime);
        Assert.True(world.isPlaying);
        _h.Time.TimeScale = 1f;
        Run(mixer, rec, 30);
        Run(mixer, rec, 30, focused: false);

        Assert.True(rec.Level("world", 0.1, 0.5) > -12);
        Assert.True(rec.Level("world", 0.55, 1.5) < -100);
        Assert.True(rec.Level("ui", 0.55, 1.5) > -12);
        Assert.True(rec.Level("world", 1.55, 2) > -12);
        Assert.True(rec.Level(AudioRecording.Mix, 2.05, 2.5) < -100);
        // the held sound goes on from where it stopped: the pause did not count, the lost focus (a window's matter) did
        Assert.InRange(world.PlaybackTime, 91 / 60f - 0.001f, 91 / 60f + 0.001f);
    }

    [Fact]
    public void Starts_stops_jumps_and_loop_seams_never_click()
    {
        AudioSource src = null!;
        Stage(s => src = Source(s, Sine(441)));
        var mixer = new AudioMixer();
        var rec = new AudioRecording();
        Run(mixer, rec, 100); // a second loop seam passes
        src.Volume = 0.1f;
        Run(mixer, rec, 10);
        src.Volume = 1f;
        Run(mixer, rec, 10);
        src.Stop();
        Run(mixer, rec, 10);
        src.Play();
        Run(mixer, rec, 10);
        src.clip = Sine(441, name: "other");
        src.Play();
        Run(mixer, rec, 10);
        _h.Time.TimeScale = 0f;
        src.HoldsWhilePaused = true;
        Run(mixer, rec, 10);

        // a 0.5 sine at 441 Hz moves at most 0.0314 a sample; a click is a much bigger jump
        var mix = rec.Stereo;
        float biggest = 0f;
        for (int i = 2; i < mix.Length; i++) biggest = MathF.Max(biggest, MathF.Abs(mix[i] - mix[i - 2]));
        Assert.InRange(biggest, 0.02f, 0.036f);
    }

    [Fact]
    public void A_clip_that_does_not_loop_is_heard_once_and_again_after_a_new_play()
    {
        AudioSource src = null!;
        Stage(s => src = Source(s, Sine(441, seconds: 0.25, name: "blip"), loop: false));
        var mixer = new AudioMixer();
        var rec = new AudioRecording();
        Run(mixer, rec, 60);
        src.Play();
        Run(mixer, rec, 60);
        Assert.True(rec.Level("blip", 0.02, 0.22) > -12);
        Assert.True(rec.Level("blip", 0.28, 1.0) < -100);
        Assert.True(rec.Level("blip", 1.02, 1.22) > -12);
        Assert.Equal(2, mixer.Started);
    }

    [Fact]
    public void Everything_at_once_stays_under_one_decibel_below_full_scale()
    {
        var clips = new[]
        {
            Curbside.Drive.Sounds.Engine, Curbside.Drive.Sounds.EngineLoad, Curbside.Drive.Sounds.Korna, Curbside.Drive.Sounds.Siren,
            Curbside.Drive.Sounds.Hydraulic, Curbside.Drive.Sounds.Click, Curbside.Drive.Sounds.Beeper, Curbside.Drive.Sounds.AirBrake,
            Curbside.Drive.Sounds.Tyres, Curbside.Drive.Sounds.Kerb, Curbside.Drive.Sounds.BinClatter, Curbside.Drive.Sounds.LidBang,
            Curbside.Drive.Sounds.BodyRumble, Curbside.Drive.Sounds.LoadSlide, Curbside.Drive.Sounds.Door, Curbside.Drive.Sounds.Pump,
            Curbside.Drive.Sounds.Ambience, Curbside.Drive.Sounds.CarHorn, Curbside.Drive.Sounds.Chime,
        };
        Stage(s =>
        {
            foreach (var c in clips) Source(s, c, loop: true);
            Source(s, Sine(60, 1f, name: "square"), loop: true);
        });
        var mixer = new AudioMixer();
        var rec = new AudioRecording();
        Run(mixer, rec, 120);
        Assert.True(rec.Peak(AudioRecording.Mix, 0, rec.Seconds) < -1.0);
        Assert.True(rec.Level(AudioRecording.Mix, 0.5, 2) > -12, "the limiter holds the peaks, not the whole mix down");
        Assert.Equal(clips.Length + 1, rec.Sounds.Count);
    }

    [Fact]
    public void A_warm_mix_allocates_nothing()
    {
        AudioSource blip = null!;
        Stage(s =>
        {
            Source(s, Sine(441), new Vector3(5, 0, 10));
            Source(s, Sine(220, name: "b"));
            var h = Source(s, Sine(330, name: "c"), new Vector3(-30, 0, 0));
            h.HoldsWhilePaused = true;
            blip = Source(s, Sine(880, seconds: 0.1, name: "blip"), loop: false);
        });
        var mixer = new AudioMixer();
        var block = new float[Block * 2];
        void Run(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                if (i % 20 == 0) blip.Play();
                _h.Time.TimeScale = i % 50 < 5 ? 0f : 1f;
                _h.Frame();
                mixer.Follow(_h.Scene, focused: i % 70 > 2);
                mixer.Render(block);
            }
        }
        Run(300);
        long allocated = Curbside.Tests.Fixtures.WarmWindows.LeastBytes(() => Run(240));
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void The_recording_is_written_as_a_wav_file_that_reads_back()
    {
        Stage(s => Source(s, Sine(441), new Vector3(20, 0, 0)));
        var mixer = new AudioMixer();
        var rec = new AudioRecording();
        Run(mixer, rec, 30);
        string path = Path.Combine(Path.GetTempPath(), $"curbside-mix-{Guid.NewGuid():N}.wav");
        try
        {
            rec.WriteWav(path);
            var (rate, channels, samples) = WavFile.Read(path);
            Assert.Equal((Rate, 2), (rate, channels));
            Assert.Equal(rec.Stereo.Length, samples.Length);
            for (int i = 0; i < samples.Length; i++) Assert.InRange(samples[i] - rec.Stereo[i], -1.5f / 32768f, 1.5f / 32768f);
        }
        finally
        {
            File.Delete(path);
        }
    }
}
