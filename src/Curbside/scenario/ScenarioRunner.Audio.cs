using System.Globalization;
using Curbside.Platform.Audio;
using Curbside.Platform.Settings;

namespace Curbside.Platform.Scenario;

/// <summary>
/// <c>record audio FILE</c> … <c>stop audio</c>: the game's mix, made by the same mixer the window plays, one 1/60 s
/// block after every frame, kept with a track per sound for <c>expect audio</c> and written as a WAV file at the stop.
/// </summary>
public sealed partial class ScenarioRunner
{
    private AudioMixer? _mixer;
    private AudioRecording? _recording;
    private string? _recordingPath;
    private readonly Dictionary<string, double> _marks = new(StringComparer.Ordinal);
    private IDisposable? _volumes;

    /// <summary>The recording in progress or the last one stopped.</summary>
    public AudioRecording? Recording => _recording;

    private static readonly int BlockFrames = (int)Math.Round(AudioMixer.DefaultRate * FrameSeconds);

    private void RecordFrame()
    {
        if (_mixer == null || _recording == null) return;
        _mixer.Follow(_engine.ActiveScene, focused: true);
        _recording.Record(_mixer, BlockFrames);
    }

    private string AudioPath(string path) => Path.IsPathFullyQualified(path) ? path : Path.GetFullPath(Path.Combine(_baseFolder, path));

    private void StartRecording(RecordAudioStep s)
    {
        if (_mixer != null) throw new Failed($"a recording is already running (into {_recordingPath}); stop audio first");
        var mixer = _mixer = new AudioMixer();
        // the recording hears the run's volumes as the window's sound does: now, and on each change
        _volumes = _engine.Service<RunSettings>().Follow((_, s) => mixer.SetVolumes(s.MasterVolume, s.EffectsVolume));
        _recording = new AudioRecording(_mixer.SampleRate);
        _recordingPath = AudioPath(s.Path);
        _marks.Clear();
    }

    private void StopRecording()
    {
        if (_mixer == null || _recording == null) throw new Failed("no recording is running");
        _mixer = null;
        _volumes?.Dispose();
        _volumes = null;
        try
        {
            _recording.WriteWav(_recordingPath!);
            // beside it, where each sound was heard and how: the figures the checks compare
            File.WriteAllLines(Path.ChangeExtension(_recordingPath!, ".sounds.txt"), _recording.Stretches().Select(h => h.ToString()));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new Failed($"the recording could not be written to {_recordingPath}: {e.Message}");
        }
    }

    /// <summary>A recording still running when the scenario ends is written all the same.</summary>
    private void FinishRecording()
    {
        if (_mixer == null) return;
        try { StopRecording(); }
        catch (Failed f) { _note(f.Message); }
    }

    private void Mark(MarkAudioStep m)
    {
        if (_mixer == null || _recording == null) throw new Failed("no recording is running");
        _marks[m.Mark] = _recording.Seconds;
    }

    private double Moment(AudioTime t, AudioRecording r)
    {
        if (t.Mark == null) return t.Offset;
        if (t.Mark == AudioTime.End) return r.Seconds + t.Offset;
        return _marks.TryGetValue(t.Mark, out double at) ? at + t.Offset : throw new Failed($"no mark '{t.Mark}' in this recording");
    }

    private void ExpectAudio(ExpectAudioStep e)
    {
        var r = _recording ?? throw new Failed("nothing has been recorded (record audio FILE first)");
        double from = Math.Max(0, Moment(e.From, r)), to = Moment(e.To, r);
        if (to > r.Seconds + 1e-9) throw new Failed($"the recording is only {Num(r.Seconds)} s long (the check reaches {Num(to)} s)");
        if (to <= from) throw new Failed($"an empty stretch ({Num(from)} s to {Num(to)} s)");
        // a sound not heard (yet) measures as silence; a failing check names what was heard, in case of a misspelt name
        double v = e.Measure switch
        {
            AudioMeasure.Level => r.Level(e.Sound, from, to),
            AudioMeasure.Peak => r.Peak(e.Sound, from, to),
            AudioMeasure.Freq => r.Frequency(e.Sound, from, to),
            _ => r.Pan(e.Sound, from, to),
        };
        string unit = e.Measure switch { AudioMeasure.Level or AudioMeasure.Peak => " dBFS", AudioMeasure.Freq => " Hz", _ => "" };
        if (!Compare(v, e.Op, e.Value, exact: true))
            throw new Failed($"{e.Measure.ToString().ToLowerInvariant()} {v.ToString("0.##", CultureInfo.InvariantCulture)}{unit} from {Num(from)} s to {Num(to)} s"
                + (r.Has(e.Sound) ? "" : $" ('{e.Sound}' was never heard; heard: {Heard(r)})"));
    }

    private static string Heard(AudioRecording r) => r.Sounds.Count == 0 ? "nothing" : string.Join(", ", r.Sounds.Order(StringComparer.Ordinal));
}
