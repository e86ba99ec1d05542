/*
 * Checks the sound clips as raw sample arrays, then the components that play them in a running
 * CityWorld. The first test needs no world: it estimates pitch from zero crossings and compares
 * each loop's seam with the steps inside the clip. The other two each build a world, act on it
 * through keys or menu buttons, and read the audio source of the sound component found in its
 * scene.
 */
using Curbside.Drive;
using Curbside.Platform;

namespace Curbside.Tests.City;

public class SoundTests
{
    /// <summary>The dominant frequency of a stretch of samples, by counting upward zero crossings.</summary>
    private static double Frequency(float[] s, int rate, int from, int count)
    {
        int crossings = 0;
        // Starts one past from because each step looks back at s[i - 1]. With 44 crossings in
        // 4,410 samples at a rate of 44,100, the result is 44 * 44,100 / 4,410 = 440 Hz.
        for (int i = from + 1; i < from + count; i++) if (s[i - 1] < 0f && s[i] >= 0f) crossings++;
        return crossings * (double)rate / count;
    }

    [Fact]
    public void The_siren_rises_and_falls_and_the_loops_join_without_a_click()
    {
        var siren = Sounds.Siren;
        // A window of a tenth of a second makes each counted crossing worth about 10 Hz, which
        // limits how finely the pitches compare.
        int r = siren.SampleRate, w = r / 10;
        double start = Frequency(siren.Samples, r, 0, w);
        double middle = Frequency(siren.Samples, r, siren.Samples.Length / 2 - w / 2, w);
        double end = Frequency(siren.Samples, r, siren.Samples.Length - w, w);
        Assert.True(middle > start * 1.5 && middle > end * 1.5, $"{start} {middle} {end}");

        foreach (var clip in new[] { Sounds.Engine, Sounds.Korna, Sounds.Siren, Sounds.Hydraulic })
        {
            Assert.True(clip.Length >= 1f);
            // the jump from the last sample back to the first is no bigger than the clip's own steps
            float largestStep = 0f;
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
        // Read before the key goes down, as the baseline for the later rise.
        float idle = engineSound.Source.Pitch;
        w.Key(Key.W, true);
        w.Seconds(6);
        Assert.True(engineSound.Source.Pitch > idle + 0.4f);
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
        Assert.Equal(1, click.Source.PlayCount);
        DriveManagerTests.Press(w, "ContinueButton");
        // PlayCount accumulates, so 2 means the second press added exactly one click.
        Assert.Equal(2, click.Source.PlayCount);
    }
}
