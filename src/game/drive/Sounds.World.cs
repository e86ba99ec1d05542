using Curbside.Platform;

namespace Curbside.Drive;

/// <summary>
/// The truck's, the collection cycle's and the town's sounds, synthesised once per run like the rest. Loops are built
/// from partials that each complete whole cycles over the loop (noise too: a dense sum of such partials with random
/// phases), so they repeat without a seam; one-shots start and end on silence.
/// </summary>
public static partial class Sounds
{
    private static readonly Lazy<AudioClip> EngineLoadClip = new(MakeEngineLoad);
    private static readonly Lazy<AudioClip> BeeperClip = new(MakeBeeper);
    private static readonly Lazy<AudioClip> AirBrakeClip = new(MakeAirBrake);
    private static readonly Lazy<AudioClip> TyresClip = new(MakeTyres);
    private static readonly Lazy<AudioClip> KerbClip = new(MakeKerb);
    private static readonly Lazy<AudioClip> ClatterClip = new(MakeClatter);
    private static readonly Lazy<AudioClip> LidClip = new(MakeLid);
    private static readonly Lazy<AudioClip> RumbleClip = new(MakeRumble);
    private static readonly Lazy<AudioClip> SlideClip = new(MakeSlide);
    private static readonly Lazy<AudioClip> DoorClip = new(MakeDoor);
    private static readonly Lazy<AudioClip> PumpClip = new(MakePump);
    private static readonly Lazy<AudioClip> AmbienceClip = new(MakeAmbience);
    private static readonly Lazy<AudioClip> CarHornClip = new(MakeCarHorn);
    private static readonly Lazy<AudioClip> ChimeClip = new(MakeChime);

    /// <summary>The engine under load: a harsher, buzzing layer over the idle note, one second at 50 Hz, looped.</summary>
    public static AudioClip EngineLoad => EngineLoadClip.Value;
    /// <summary>The reversing beeper: half a second of 1150 Hz, half a second of silence, looped.</summary>
    public static AudioClip Beeper => BeeperClip.Value;
    /// <summary>The air brakes letting go at a stop: a bright hiss of a second.</summary>
    public static AudioClip AirBrake => AirBrakeClip.Value;
    /// <summary>Tyres on the road: a low, rough roar, two seconds, looped.</summary>
    public static AudioClip Tyres => TyresClip.Value;
    /// <summary>A wheel over a kerb: a short low thump.</summary>
    public static AudioClip Kerb => KerbClip.Value;
    /// <summary>A bin shaken out over the hopper: plastic and tin rattling for 1.6 s.</summary>
    public static AudioClip BinClatter => ClatterClip.Value;
    /// <summary>The bin's lid falling shut: a hollow bang.</summary>
    public static AudioClip LidBang => LidClip.Value;
    /// <summary>The body's rumble as it tips: a deep roll of five seconds.</summary>
    public static AudioClip BodyRumble => RumbleClip.Value;
    /// <summary>The load sliding out of the tipped body: a crunching rush of 3.5 s.</summary>
    public static AudioClip LoadSlide => SlideClip.Value;
    /// <summary>The roll-up door: slats clacking over a motor's hum, 1.5 s.</summary>
    public static AudioClip Door => DoorClip.Value;
    /// <summary>The fuel pump: a motor's hum and the fuel's whirr, one second, looped.</summary>
    public static AudioClip Pump => PumpClip.Value;
    /// <summary>The town around the truck: a soft wash of distant traffic and air with a bird now and then, eight seconds, looped.</summary>
    public static AudioClip Ambience => AmbienceClip.Value;
    /// <summary>A car's horn: two short honks.</summary>
    public static AudioClip CarHorn => CarHornClip.Value;
    /// <summary>The confirm chime of a purchase or a reward: two bell notes a fifth apart.</summary>
    public static AudioClip Chime => ChimeClip.Value;

    /// <summary>Adds noise between two frequencies to a loop of <paramref name="s"/>: partials at whole cycles of the loop, random phases, equal amplitudes.</summary>
    private static void AddBandNoise(float[] s, double lo, double hi, double amplitude, int seed, int partials = 160)
    {
        double seconds = s.Length / (double)Rate;
        var rng = new Random(seed);
        int k0 = Math.Max(1, (int)Math.Ceiling(lo * seconds)), k1 = Math.Max(k0, (int)Math.Floor(hi * seconds));
        int count = Math.Min(partials, k1 - k0 + 1);
        double a = amplitude * Math.Sqrt(2.0 / count);
        var phases = new double[count];
        var freqs = new double[count];
        for (int p = 0; p < count; p++)
        {
            int k = count == k1 - k0 + 1 ? k0 + p : rng.Next(k0, k1 + 1);
            freqs[p] = 2 * Math.PI * k / seconds;
            phases[p] = rng.NextDouble() * 2 * Math.PI;
        }
        // The loop is cut into stretches worked on side by side (a long ambience is some hundred million phasor
        // turns); within a stretch each partial turns a phasor by its step, sample by sample, from the phase it has
        // at the stretch's start, and adds in the same order as a single pass would.
        int stretches = (s.Length + StretchSamples - 1) / StretchSamples;
        Parallel.For(0, stretches, part =>
        {
            int from = part * StretchSamples, to = Math.Min(s.Length, from + StretchSamples);
            for (int p = 0; p < count; p++)
            {
                double cr = Math.Cos(freqs[p] / Rate), ci = Math.Sin(freqs[p] / Rate);
                double start = phases[p] + freqs[p] * from / Rate;
                double re = Math.Cos(start), im = Math.Sin(start);
                for (int i = from; i < to; i++)
                {
                    s[i] += (float)(im * a);
                    double r2 = re * cr - im * ci;
                    im = re * ci + im * cr;
                    re = r2;
                }
            }
        });
    }

    /// <summary>Samples in one stretch of band noise worked on by one thread.</summary>
    private const int StretchSamples = 8192;

    /// <summary>White noise, -1..1, from a seeded source.</summary>
    private static float[] Noise(int n, int seed)
    {
        var rng = new Random(seed);
        var s = new float[n];
        for (int i = 0; i < n; i++) s[i] = (float)(rng.NextDouble() * 2 - 1);
        return s;
    }

    private static void Normalise(float[] s, float peak)
    {
        float top = 0f;
        foreach (var v in s) top = MathF.Max(top, MathF.Abs(v));
        if (top <= 0f) return;
        float k = peak / top;
        for (int i = 0; i < s.Length; i++) s[i] *= k;
    }

    private static AudioClip MakeEngineLoad()
    {
        var s = new float[Rate];
        const double f = 50.0;
        for (int i = 0; i < s.Length; i++)
        {
            double t = i / (double)Rate, v = 0;
            // a rasping stack of harmonics with the firing's uneven beat (whole cycles of 50 Hz: the loop joins)
            for (int k = 1; k <= 14; k++) v += Math.Sin(2 * Math.PI * f * k * t + k * 0.7) / (0.6 + k * 0.55);
            double beat = 0.75 + 0.25 * Math.Sin(2 * Math.PI * 12.5 * t);
            s[i] = (float)(Math.Tanh(v * 0.9) * beat);
        }
        AddBandNoise(s, 200, 900, 0.12, 21, 120);
        Normalise(s, 0.42f);
        return new AudioClip("EngineLoad", s, Rate);
    }

    private static AudioClip MakeBeeper()
    {
        var s = new float[Rate];
        int on = Rate / 2, edge = Rate / 200;
        for (int i = 0; i < on; i++)
        {
            double t = i / (double)Rate;
            float env = MathF.Min(1f, MathF.Min(i, on - 1 - i) / (float)edge);
            s[i] = (float)((Math.Sin(2 * Math.PI * 1150 * t) + 0.18 * Math.Sin(2 * Math.PI * 3450 * t)) * 0.4 * env);
        }
        return new AudioClip("Beeper", s, Rate);
    }

    private static AudioClip MakeAirBrake()
    {
        int n = (int)(Rate * 1.1);
        var s = Noise(n, 31);
        float prev = 0f, lp = 0f;
        for (int i = 0; i < n; i++)
        {
            // a bright hiss: the noise's differences, gently smoothed
            float hp = s[i] - prev;
            prev = s[i];
            lp += (hp - lp) * 0.55f;
            double t = i / (double)Rate;
            double env = Math.Min(1, t / 0.015) * Math.Exp(-t * 2.8) * (1 - Math.Pow(t / 1.1, 6));
            s[i] = (float)(lp * env);
        }
        Normalise(s, 0.38f);
        return new AudioClip("AirBrake", s, Rate);
    }

    private static AudioClip MakeTyres()
    {
        var s = new float[Rate * 2];
        AddBandNoise(s, 60, 420, 1.0, 41, 220);
        AddBandNoise(s, 600, 1400, 0.25, 42, 120);
        Normalise(s, 0.36f);
        return new AudioClip("Tyres", s, Rate);
    }

    private static AudioClip MakeKerb()
    {
        int n = (int)(Rate * 0.4);
        var s = new float[n];
        var rng = new Random(51);
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)Rate;
            double f = 45 + 40 * Math.Exp(-t * 18);
            phase += f / Rate;
            double thump = Math.Sin(2 * Math.PI * phase) * Math.Exp(-t * 11);
            double knock = (rng.NextDouble() * 2 - 1) * Math.Exp(-t * 70) * 0.35;
            s[i] = (float)((thump + knock) * Math.Min(1, t / 0.002));
        }
        FadeEnds(s, 64);
        Normalise(s, 0.6f);
        return new AudioClip("Kerb", s, Rate);
    }

    /// <summary>A struck body: a few damped resonances, for rattles and bangs.</summary>
    private static void Strike(float[] s, int at, double amplitude, double decay, Random rng, params double[] freqs)
    {
        for (int i = at; i < s.Length; i++)
        {
            double t = (i - at) / (double)Rate;
            double env = Math.Exp(-t * decay);
            if (env < 1e-3) break;
            double v = 0;
            for (int k = 0; k < freqs.Length; k++) v += Math.Sin(2 * Math.PI * freqs[k] * t) / (k + 1);
            v += (rng.NextDouble() * 2 - 1) * 0.4 * Math.Exp(-t * decay * 4);
            s[i] += (float)(v * env * amplitude * Math.Min(1, t / 0.0008));
        }
    }

    private static AudioClip MakeClatter()
    {
        int n = (int)(Rate * 1.6);
        var s = new float[n];
        var rng = new Random(61);
        for (int hit = 0; hit < 26; hit++)
        {
            int at = (int)(rng.NextDouble() * (n - Rate * 0.25));
            double f = 650 + rng.NextDouble() * 1700;
            Strike(s, at, 0.4 + rng.NextDouble() * 0.6, 35 + rng.NextDouble() * 40, rng, f, f * 1.53, f * 2.41);
        }
        FadeEnds(s, 128);
        Normalise(s, 0.45f);
        return new AudioClip("BinClatter", s, Rate);
    }

    private static AudioClip MakeLid()
    {
        int n = (int)(Rate * 0.5);
        var s = new float[n];
        var rng = new Random(71);
        Strike(s, 8, 1.0, 14, rng, 118, 236, 415);
        Strike(s, 8, 0.5, 60, rng, 1250, 1900);
        FadeEnds(s, 128);
        Normalise(s, 0.62f);
        return new AudioClip("LidBang", s, Rate);
    }

    private static AudioClip MakeRumble()
    {
        int n = Rate * 5;
        var s = new float[n];
        AddBandNoise(s, 28, 140, 1.0, 81, 220);
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)Rate;
            s[i] += (float)(0.35 * Math.Sin(2 * Math.PI * 41 * t));
            double env = Math.Min(1, t / 0.4) * Math.Min(1, (5 - t) / 1.2);
            s[i] *= (float)env;
        }
        Normalise(s, 0.5f);
        return new AudioClip("BodyRumble", s, Rate);
    }

    private static AudioClip MakeSlide()
    {
        int n = (int)(Rate * 3.5);
        var s = new float[n];
        AddBandNoise(s, 180, 1600, 1.0, 91, 260);
        var rng = new Random(92);
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)Rate;
            double env = Math.Sin(Math.PI * Math.Min(1, t / 3.5)) * (0.7 + 0.3 * Math.Sin(2 * Math.PI * 1.7 * t));
            s[i] *= (float)env;
        }
        for (int hit = 0; hit < 40; hit++)
        {
            int at = (int)(rng.NextDouble() * (n - Rate * 0.3));
            double f = 300 + rng.NextDouble() * 900;
            Strike(s, at, 0.25, 50, rng, f, f * 1.7);
        }
        FadeEnds(s, 256);
        Normalise(s, 0.45f);
        return new AudioClip("LoadSlide", s, Rate);
    }

    private static AudioClip MakeDoor()
    {
        int n = (int)(Rate * 1.5);
        var s = new float[n];
        var rng = new Random(101);
        // the slats clack past the roller fourteen times a second
        for (double t = 0.02; t < 1.45; t += 1 / 14.0)
            Strike(s, (int)(t * Rate), 0.5 + rng.NextDouble() * 0.2, 55, rng, 820 + rng.NextDouble() * 120, 1630);
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)Rate;
            s[i] += (float)(0.3 * Math.Sin(2 * Math.PI * 96 * t) + 0.12 * Math.Sin(2 * Math.PI * 192 * t));
        }
        FadeEnds(s, 1024);
        Normalise(s, 0.42f);
        return new AudioClip("Door", s, Rate);
    }

    private static AudioClip MakePump()
    {
        var s = new float[Rate];
        for (int i = 0; i < s.Length; i++)
        {
            double t = i / (double)Rate;
            s[i] = (float)(0.5 * Math.Sin(2 * Math.PI * 100 * t) + 0.25 * Math.Sin(2 * Math.PI * 200 * t + 0.5) + 0.12 * Math.Sin(2 * Math.PI * 300 * t));
        }
        AddBandNoise(s, 700, 1800, 0.3, 111, 140);
        Normalise(s, 0.35f);
        return new AudioClip("Pump", s, Rate);
    }

    private static AudioClip MakeAmbience()
    {
        int n = Rate * 8;
        var s = new float[n];
        AddBandNoise(s, 70, 500, 1.0, 121, 320);
        AddBandNoise(s, 500, 2500, 0.25, 122, 200);
        var rng = new Random(123);
        // a few chirps, far off
        for (int c = 0; c < 6; c++)
        {
            int at = (int)((0.6 + c * 1.25 + rng.NextDouble() * 0.4) * Rate);
            double f0 = 2800 + rng.NextDouble() * 900;
            for (int i = 0; i < Rate / 8 && at + i < n; i++)
            {
                double t = i / (double)Rate;
                double env = Math.Sin(Math.PI * t * 8);
                s[at + i] += (float)(0.5 * env * Math.Sin(2 * Math.PI * (f0 * t + 2500 * t * t)));
            }
        }
        Normalise(s, 0.3f);
        return new AudioClip("Ambience", s, Rate);
    }

    private static AudioClip MakeCarHorn()
    {
        int n = (int)(Rate * 0.62);
        var s = new float[n];
        void Honk(double from, double to)
        {
            for (int i = (int)(from * Rate); i < (int)(to * Rate) && i < n; i++)
            {
                double t = i / (double)Rate;
                double env = Math.Min(1, Math.Min(t - from, to - t) / 0.01);
                s[i] = (float)((Math.Tanh(2 * Math.Sin(2 * Math.PI * 415 * t)) + Math.Tanh(2 * Math.Sin(2 * Math.PI * 523 * t))) * 0.25 * env);
            }
        }
        Honk(0.0, 0.2);
        Honk(0.3, 0.6);
        return new AudioClip("CarHorn", s, Rate);
    }

    private static AudioClip MakeChime()
    {
        int n = (int)(Rate * 1.2);
        var s = new float[n];
        void Bell(double at, double f, double amp)
        {
            for (int i = (int)(at * Rate); i < n; i++)
            {
                double t = i / (double)Rate - at;
                double env = Math.Exp(-t * 4.5) * Math.Min(1, t / 0.003);
                s[i] += (float)(amp * env * (Math.Sin(2 * Math.PI * f * t) + 0.35 * Math.Sin(2 * Math.PI * f * 2.76 * t) * Math.Exp(-t * 6)));
            }
        }
        Bell(0.0, 1319, 0.5);
        Bell(0.12, 1976, 0.45);
        FadeEnds(s, 512);
        Normalise(s, 0.4f);
        return new AudioClip("Chime", s, Rate);
    }
}
