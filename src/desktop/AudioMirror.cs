using Curbside.Platform.Audio;
using Raylib_cs;

namespace Curbside.Platform.Desktop;

/// <summary>
/// Plays the game's mix on the sound device: the software mixer follows the active scene's sources once a frame and
/// fills one stereo raylib stream whenever the device has used a buffer. What a recorded scenario hears is made by the
/// same mixer. Without a device nothing here runs and the game behaves the same.
/// </summary>
internal sealed unsafe class AudioMirror : IDisposable
{
    private const int StreamFrames = 2048;

    private readonly AudioMixer _mixer = new();
    private readonly float[] _chunk = new float[StreamFrames * 2];
    private AudioStream _out;
    private bool _playing;

    public AudioMirror(bool available)
    {
        Available = available;
        if (!available) return;
        Raylib.SetAudioStreamBufferSizeDefault(StreamFrames);
        _out = Raylib.LoadAudioStream((uint)_mixer.SampleRate, 32, 2);
        if (_out.Buffer == IntPtr.Zero) Available = false;
    }

    public bool Available { get; }

    /// <summary>Sources sounding in the mix now.</summary>
    public int ActiveVoices => _mixer.Sounding;

    /// <summary>Sources the mixer has started since it was made.</summary>
    public int StartedVoices => _mixer.Started;

    public void SetVolumes(float master, float effects) => _mixer.SetVolumes(master, effects);

    public void Sync(Scene? scene, bool focused)
    {
        if (!Available) return;
        _mixer.Follow(scene, focused);
        if (!_playing)
        {
            Feed();
            Feed();
            Raylib.PlayAudioStream(_out);
            _playing = true;
        }
        for (int guard = 0; guard < 2 && Raylib.IsAudioStreamProcessed(_out); guard++) Feed();
    }

    private void Feed()
    {
        _mixer.Render(_chunk);
        fixed (float* p = _chunk) Raylib.UpdateAudioStream(_out, p, StreamFrames);
    }

    public void Dispose()
    {
        if (!Available) return;
        Raylib.StopAudioStream(_out);
        Raylib.UnloadAudioStream(_out);
        _out = default;
    }
}
