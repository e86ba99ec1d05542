using System.Numerics;

namespace Curbside.Platform.Audio;

/// <summary>
/// A recording of the mix, with one track per sound beside it (every voice of a clip, as it went into the mix), so a
/// check can ask how loud a sound was in a stretch of time, how loud at its peak, at which frequency it was strongest
/// and to which side it leaned. The mix itself is the track <see cref="Mix"/>. Times are seconds from the start.
/// </summary>
public sealed class AudioRecording : IMixTap
{
    public const string Mix = "mix";
    /// <summary>Levels are kept per cell of this many frames (10 ms at 44.1 kHz).</summary>
    public const int CellFrames = 441;
    /// <summary>Reported for silence, dBFS.</summary>
    public const double Silence = -120;

    private const int PageFrames = 1 << 16;
    private const int FftSize = 8192;
    private const int MaxSpectra = 160;
    // room for four seconds to begin with; the buffer doubles as the recording grows
    private const int StartFrames = AudioMixer.DefaultRate * 4;

    private sealed class Track
    {
        public readonly List<float[]?> Pages = new();
        public readonly List<double> EnergyL = new(), EnergyR = new();
        public readonly List<float> PeakCell = new();

        public void Add(long frame, ReadOnlySpan<float> stereo)
        {
            int frames = stereo.Length / 2;
            for (int f = 0; f < frames; f++)
            {
                long at = frame + f;
                float l = stereo[2 * f], r = stereo[2 * f + 1];
                int cell = (int)(at / CellFrames);
                while (EnergyL.Count <= cell) { EnergyL.Add(0); EnergyR.Add(0); PeakCell.Add(0); }
                EnergyL[cell] += l * (double)l;
                EnergyR[cell] += r * (double)r;
                float p = MathF.Max(MathF.Abs(l), MathF.Abs(r));
                if (p > PeakCell[cell]) PeakCell[cell] = p;
                if (l == 0f && r == 0f) continue;
                int page = (int)(at / PageFrames);
                while (Pages.Count <= page) Pages.Add(null);
                (Pages[page] ??= new float[PageFrames])[at % PageFrames] += 0.5f * (l + r);
            }
        }

        public float Mono(long at)
        {
            if (at < 0) return 0f;
            int page = (int)(at / PageFrames);
            return page < Pages.Count && Pages[page] is { } p ? p[at % PageFrames] : 0f;
        }
    }

    private readonly Dictionary<string, Track> _tracks = new(StringComparer.Ordinal);
    private readonly Track _mix = new();
    private float[] _stereo = new float[StartFrames * 2];
    private long _frames;

    public AudioRecording(int sampleRate = AudioMixer.DefaultRate)
    {
        SampleRate = sampleRate;
    }

    public int SampleRate { get; }
    public long Frames => _frames;
    public double Seconds => _frames / (double)SampleRate;

    /// <summary>The sounds heard so far (clip names), the mix not counted.</summary>
    public IReadOnlyCollection<string> Sounds => _tracks.Keys;

    public bool Has(string sound) => sound == Mix || _tracks.ContainsKey(sound);

    void IMixTap.Voice(string sound, ReadOnlySpan<float> stereo)
    {
        if (!_tracks.TryGetValue(sound, out var t)) _tracks[sound] = t = new Track();
        t.Add(_frames, stereo);
    }

    /// <summary>Renders <paramref name="frames"/> frames of <paramref name="mixer"/> into the recording.</summary>
    public void Record(AudioMixer mixer, int frames)
    {
        long need = (_frames + frames) * 2;
        if (need > _stereo.Length) Array.Resize(ref _stereo, (int)Math.Max(need, _stereo.Length * 2L));
        var block = _stereo.AsSpan((int)(_frames * 2), frames * 2);
        mixer.Render(block, this);
        _mix.Add(_frames, block);
        _frames += frames;
    }

    /// <summary>The mix so far, interleaved left and right.</summary>
    public ReadOnlySpan<float> Stereo => _stereo.AsSpan(0, (int)(_frames * 2));

    private Track? TrackOf(string sound) => sound == Mix ? _mix : _tracks.GetValueOrDefault(sound);

    private (int From, int To) Cells(double from, double to)
    {
        int last = (int)((_frames + CellFrames - 1) / CellFrames);
        int a = (int)Math.Clamp(Math.Floor(from * SampleRate / CellFrames), 0, last);
        int b = (int)Math.Clamp(Math.Ceiling(to * SampleRate / CellFrames), a, last);
        return (a, b);
    }

    private static double Db(double amplitude) => amplitude <= 1e-6 ? Silence : 20 * Math.Log10(amplitude);

    private (double L, double R, long Frames) Energy(string sound, double from, double to)
    {
        var (a, b) = Cells(from, to);
        var t = TrackOf(sound);
        double l = 0, r = 0;
        if (t != null)
            for (int c = a; c < b && c < t.EnergyL.Count; c++) { l += t.EnergyL[c]; r += t.EnergyR[c]; }
        return (l, r, Math.Max(1, (long)(b - a) * CellFrames));
    }

    /// <summary>The RMS level of a sound over both channels between two times, dBFS.</summary>
    public double Level(string sound, double from, double to)
    {
        var (l, r, n) = Energy(sound, from, to);
        return Db(Math.Sqrt((l + r) / (2.0 * n)));
    }

    /// <summary>The loudest sample of a sound between two times, dBFS.</summary>
    public double Peak(string sound, double from, double to)
    {
        var (a, b) = Cells(from, to);
        var t = TrackOf(sound);
        float p = 0f;
        if (t != null)
            for (int c = a; c < b && c < t.PeakCell.Count; c++) p = MathF.Max(p, t.PeakCell[c]);
        return Db(p);
    }

    /// <summary>Where a sound leaned between two times: -1 all left, 0 in the middle, 1 all right (0 for silence).</summary>
    public double Pan(string sound, double from, double to)
    {
        var (l, r, _) = Energy(sound, from, to);
        double al = Math.Sqrt(l), ar = Math.Sqrt(r);
        return al + ar < 1e-9 ? 0 : (ar - al) / (ar + al);
    }

    /// <summary>The frequency at which a sound was strongest between two times, Hz (0 for silence).</summary>
    public double Frequency(string sound, double from, double to)
    {
        var t = TrackOf(sound);
        if (t == null) return 0;
        long a = (long)Math.Clamp(from * SampleRate, 0, _frames), b = (long)Math.Clamp(to * SampleRate, a, _frames);
        var power = new double[FftSize / 2];
        var work = new Complex[FftSize];
        long span = b - a;
        if (span <= 0) return 0;
        int count = (int)Math.Clamp(span / (FftSize / 2), 1, MaxSpectra);
        double hop = count > 1 ? (span - FftSize) / (double)(count - 1) : 0;
        for (int k = 0; k < count; k++)
        {
            long start = a + (long)Math.Max(0, hop * k);
            Spectrum.AddPower(i => i < b ? t.Mono(i) : 0f, start, FftSize, power, work);
        }
        return Spectrum.Peak(power, SampleRate, FftSize);
    }

    /// <summary>A stretch of time in which a sound was heard, with its figures.</summary>
    public readonly record struct Heard(string Sound, double From, double To, double Level, double Peak, double Frequency, double Pan)
    {
        public override string ToString() => string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"{Sound,-12} {From,7:0.00} s to {To,7:0.00} s  level {Level,6:0.0} dBFS  peak {Peak,6:0.0} dBFS  strongest at {Frequency,6:0} Hz  pan {Pan,5:0.00}");
    }

    /// <summary>
    /// Where each sound was heard: stretches in which it stood above <paramref name="threshold"/> dBFS (gaps shorter
    /// than <paramref name="bridge"/> seconds joined), in order of sound and time; the mix comes first, whole.
    /// </summary>
    public List<Heard> Stretches(double threshold = -60, double bridge = 0.3)
    {
        var list = new List<Heard>();
        if (_frames == 0) return list;
        list.Add(Figures(Mix, 0, Seconds));
        double cell = CellFrames / (double)SampleRate;
        double floor = Math.Pow(10, threshold / 20);
        foreach (var name in _tracks.Keys.Order(StringComparer.Ordinal))
        {
            var t = _tracks[name];
            int start = -1, lastLoud = -1;
            for (int c = 0; c <= t.EnergyL.Count; c++)
            {
                bool loud = c < t.EnergyL.Count && Math.Sqrt((t.EnergyL[c] + t.EnergyR[c]) / (2.0 * CellFrames)) >= floor;
                if (loud)
                {
                    if (start < 0) start = c;
                    lastLoud = c;
                    continue;
                }
                if (start >= 0 && (c == t.EnergyL.Count || (c - lastLoud) * cell > bridge))
                {
                    list.Add(Figures(name, start * cell, Math.Min(Seconds, (lastLoud + 1) * cell)));
                    start = -1;
                }
            }
        }
        return list;
    }

    private Heard Figures(string sound, double from, double to) =>
        new(sound, from, to, Level(sound, from, to), Peak(sound, from, to), Frequency(sound, from, to), Pan(sound, from, to));

    /// <summary>Writes the mix as a 16-bit stereo WAV file.</summary>
    public void WriteWav(string path) => WavFile.Write(path, Stereo, SampleRate);
}
