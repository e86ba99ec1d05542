/*
 * Drives the scenario runner's audio steps from start to finish: Game builds a scene with one
 * looping tone and sets the run's volumes, and a script records, marks a moment, starts the tone
 * through ToneProbe.Beep and measures the result. The second test feeds scripts that lack a
 * recording, a mark or a sound, and compares the message.
 */
using Curbside.Platform;
using Curbside.Platform.Settings;

namespace Curbside.Tests.Host;

/// <summary>Plays a 441 Hz tone of amplitude 0.5 when asked.</summary>
public sealed class ToneProbe : Component
{
    public AudioSource Source = null!;

    public void Beep() => Source.Play();
}

/// <summary>The scenario's recording: through the run's volumes, to a WAV file, measured by <c>expect audio</c>.</summary>
public class ScenarioAudioTests
{
    private static TestGame Game(float master)
    {
        var samples = new float[44100];
        // At 44100 samples a second a 441 Hz cycle is exactly 100 samples, so the one-second clip
        // ends on a whole cycle and loops without a jump.
        for (int i = 0; i < samples.Length; i++) samples[i] = (float)(0.5 * Math.Sin(2 * Math.PI * 441 * i / 44100.0));
        var game = new TestGame(s =>
        {
            var o = s.Create("Speaker");
            o.AddComponent(new ToneProbe { Source = o.AddComponent(new AudioSource { clip = new AudioClip("tone", samples, 44100), loop = true }) });
        });
        // Effects volume stays at 1, so the master volume alone accounts for the difference
        // between the two cases.
        game.Engine.SetService(new RunSettings(GameSettings.Defaults with { MasterVolume = master, EffectsVolume = 1f }));
        return game;
    }

    // a 0.5 sine is -9.03 dBFS; the master volume takes 6.02 dB off at 0.5
    [Theory]
    [InlineData(1.0f, -9.03)]
    [InlineData(0.5f, -15.05)]
    public void A_recording_hears_the_game_through_the_runs_volumes_and_is_written_at_the_stop(float master, double level)
    {
        using var game = Game(master);
        // The script needs a decimal point whatever the machine's culture. For -9.03 the limits
        // are about -9.23 and -8.83.
        string lo = (level - 0.2).ToString(System.Globalization.CultureInfo.InvariantCulture);
        string hi = (level + 0.2).ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Thirty frames are half a second, so the mark falls at 0.5 s. The level is taken from
        // 0.05 s after it, clear of the onset, and everything before it must be silent. The sine's
        // peak is about -6 dBFS at full volume, hence the limit of -5.
        var report = game.Play($"""
            record audio sound/tone.wav
            frames 30
            mark audio beep
            call ToneProbe.Beep
            frames 30
            expect audio tone level beep+0.05 beep+0.5 > {lo}
            expect audio tone level beep+0.05 beep+0.5 < {hi}
            expect audio mix level 0 beep < -100
            expect audio tone freq beep end >= 436
            expect audio tone freq beep end <= 446
            expect audio tone pan beep end == 0
            stop audio
            expect audio mix peak 0 end < -5
            """);
        TestGame.AssertSaw(report, "");
        string wav = Path.Combine(game.Folder, "sound", "tone.wav");
        // A 44-byte WAV header, then 60 frames of 735 samples (44100 / 60) at 4 bytes each: 176444
        // bytes.
        Assert.Equal(44 + 60 * 735 * 4, new FileInfo(wav).Length);
        Assert.Contains(File.ReadAllLines(Path.Combine(game.Folder, "sound", "tone.sounds.txt")), l => l.StartsWith("tone ", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("expect audio tone level 0 1 > -50", "nothing has been recorded (record audio FILE first)")]
    [InlineData("record audio a.wav\nframes 6\nexpect audio tone level 0 1 > -50", "the recording is only 0.1 s long (the check reaches 1 s)")]
    [InlineData("record audio a.wav\nframes 6\nexpect audio tone level later 0.1 > -50", "no mark 'later' in this recording")]
    [InlineData("record audio a.wav\nframes 6\nexpect audio tone level 0 0.1 > -50", "level -120 dBFS from 0 s to 0.1 s ('tone' was never heard; heard: nothing)")]
    [InlineData("record audio a.wav\nrecord audio b.wav", "a recording is already running (into {0}); stop audio first")]
    [InlineData("stop audio", "no recording is running")]
    [InlineData("mark audio here", "no recording is running")]
    public void A_check_without_its_recording_mark_or_sound_says_so(string script, string saw)
    {
        using var game = Game(1f);
        // The placeholder in the one case that has it becomes the full path of a.wav in this
        // game's own folder.
        TestGame.AssertSaw(game.Play(script), string.Format(saw, Path.Combine(game.Folder, "a.wav")));
    }
}
