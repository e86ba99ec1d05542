/*
 * Opens the settings panel with the sound device reported missing, present or not reported at all,
 * and checks that the note is enabled only in the first case.
 */
using Curbside.Platform;
using Curbside.Platform.Audio;

namespace Curbside.Tests.Garage;

/// <summary>The settings panel says, beside its volume sliders, when there is no sound device to hear them on.</summary>
public class SoundOffNoteTests
{
    public static TheoryData<string, bool?, bool> Cases => new()
    {
        { "no word from the window (headless)", null, false },
        { "a sound device", false, false },
        { "no sound device", true, true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_note_shows_only_without_a_sound_device(string name, bool? missing, bool shown)
    {
        using var g = new GarageWorld();
        // With null no service is set at all. Otherwise it is set before Open, so it is there when
        // the scene starts.
        if (missing is bool m) g.Engine.SetService(new SoundDevice(m));
        g.Open();
        g.Press("SettingsButton");
        g.Frame();

        var note = g.Obj("GarageCanvas/SettingsPanel/SoundOffNote").GetComponent<Text>()!;
        Assert.True(shown == note.Enabled, name);
        // The text is the same in all three cases; only Enabled changes.
        Assert.Equal("Sound is off: no audio device", note.text);
    }
}
