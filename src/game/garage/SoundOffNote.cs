using Curbside.Platform;
using Curbside.Platform.Audio;

namespace Curbside.Garage;

/// <summary>Shows its note beside the volume sliders while the game has no sound device (the sliders then change nothing one can hear).</summary>
public sealed class SoundOffNote : Component
{
    public Text Note = null!;

    public override void Update()
    {
        bool off = Engine.GetService<SoundDevice>()?.Missing == true;
        if (Note.Enabled != off) Note.Enabled = off;
    }
}
