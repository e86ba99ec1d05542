using Curbside.Platform;

namespace Curbside.Drive;

/// <summary>
/// The city's sounds, synthesised once per run: the engine note (looped, its pitch follows the
/// truck's speed), the two-tone horn, the rising and falling siren, the hydraulic whine of the lift
/// and the body, and a soft click for buttons. Every loop holds a whole number of cycles so it
/// repeats without a seam.
/// </summary>
public static partial class Sounds
{
    public const int Rate = 22050;

    private static readonly Lazy<AudioClip> EngineClip = new(MakeEngine);
    private static readonly Lazy<AudioClip> HornClip = new(MakeHorn);
    private static readonly Lazy<AudioClip> SirenClip = new(MakeSiren);
    private static readonly Lazy<AudioClip> HydraulicClip = new(MakeHydraulic);
    private static readonly Lazy<AudioClip> ClickClip = new(MakeClick);

    /// <summary>A diesel idle at 50 Hz, one second; looped and pitched by the engine sound.</summary>
    public static AudioClip Engine => EngineClip.Value;

    /// <summary>The horn: two notes a major third apart, looped while the horn is held.</summary>
    public static AudioClip Korna => HornClip.Value;

    /// <summary>The cut-scene siren: a tone sweeping up and down every two seconds.</summary>
    public static AudioClip Siren => SirenClip.Value;

    /// <summary>The hydraulic whine of the lift and the tipping body (two seconds, loopable).</summary>
    public static AudioClip Hydraulic => HydraulicClip.Value;

    /// <summary>A short soft click.</summary>
    public static AudioClip Click => ClickClip.Value;

    private static AudioClip MakeEngine()
    {
        var s = new float[Rate];
        const double f = 50.0;
        var rng = new Random(7);
        double lp = 0;
        for (int i = 0; i < s.Length; i++)
        {
            double t = i / (double)Rate;
            double ph = (t * f) % 1.0;
            // a rough pulse of the cylinders: the fundamental, a few harmonics and a firing thump
            double v = 0.45 * Math.Sin(2 * Math.PI * f * t) + 0.25 * Math.Sin(4 * Math.PI * f * t + 0.4)
                + 0.12 * Math.Sin(6 * Math.PI * f * t + 1.1) + 0.35 * Math.Exp(-ph * 9.0) - 0.04;
            lp += (rng.NextDouble() * 2 - 1 - lp) * 0.08;
            v += lp * 0.25;
            s[i] = (float)(v * 0.45);
        }
        return new AudioClip("Engine", s, Rate);
    }

    private static AudioClip MakeHorn()
    {
        var s = new float[Rate]; // 1 s: 350 and 440 Hz cycles are whole
        for (int i = 0; i < s.Length; i++)
        {
            double t = i / (double)Rate;
            double a = Math.Tanh(2.2 * Math.Sin(2 * Math.PI * 350 * t));
            double b = Math.Tanh(2.2 * Math.Sin(2 * Math.PI * 440 * t));
            s[i] = (float)((a + b) * 0.22);
        }
        return new AudioClip("Korna", s, Rate);
    }

    private static AudioClip MakeSiren()
    {
        int n = Rate * 2;
        var s = new float[n];
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)Rate;
            double sweep = 0.5 - 0.5 * Math.Cos(Math.PI * t); // 0 → 1 → 0 over the two seconds
            double f = 620 + 560 * sweep;
            phase += f / Rate;
            double v = Math.Sin(2 * Math.PI * phase) + 0.3 * Math.Sin(6 * Math.PI * phase);
            s[i] = (float)(v * 0.3);
        }
        // close the loop on a zero crossing
        FadeEnds(s, 64);
        return new AudioClip("Siren", s, Rate);
    }

    private static AudioClip MakeHydraulic()
    {
        int n = Rate * 2;
        var s = new float[n];
        var rng = new Random(11);
        double lp = 0, phase = 0;
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)Rate;
            double f = 190 + 14 * Math.Sin(2 * Math.PI * 0.5 * t); // the pump labouring
            phase += f / Rate;
            double whine = Math.Sin(2 * Math.PI * phase) + 0.5 * Math.Sin(4 * Math.PI * phase) + 0.25 * Math.Sin(8 * Math.PI * phase);
            lp += (rng.NextDouble() * 2 - 1 - lp) * 0.15;
            s[i] = (float)((whine * 0.18 + lp * 0.35) * 0.8);
        }
        FadeEnds(s, 256);
        return new AudioClip("Hydraulic", s, Rate);
    }

    private static AudioClip MakeClick()
    {
        int n = Rate * 30 / 1000;
        var s = new float[n];
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)Rate;
            s[i] = (float)(Math.Sin(2 * Math.PI * 1800 * t) * Math.Exp(-t * 220) * 0.5);
        }
        return new AudioClip("Click", s, Rate);
    }

    private static void FadeEnds(float[] s, int n)
    {
        for (int i = 0; i < n && i < s.Length / 2; i++)
        {
            float k = i / (float)n;
            s[i] *= k;
            s[s.Length - 1 - i] *= k;
        }
    }
}

/// <summary>
/// The engine of the truck on show: the idle note (looping, its pitch and volume following the speed) and, when the
/// scene gives one, the load layer over it, which swells with the throttle. The sound object stands on the truck.
/// </summary>
public sealed class EngineSound : Component
{
    public AudioSource Source = null!;
    /// <summary>The load layer (optional): the same pitch, loud while the throttle is open.</summary>
    public AudioSource? Load;
    /// <summary>The trucks; the active one is heard.</summary>
    public GameObject[] Trucks = Array.Empty<GameObject>();

    private float _throttle;

    public override void Start()
    {
        Source.clip = Sounds.Engine;
        Source.loop = true;
        Source.Play();
        if (Load != null)
        {
            Load.clip = Sounds.EngineLoad;
            Load.loop = true;
            Load.Volume = 0f;
            Load.Play();
        }
    }

    public override void Update()
    {
        Rigidbody? rb = null;
        for (int i = 0; i < Trucks.Length; i++)
            if (Trucks[i].ActiveInHierarchy) { rb = Trucks[i].GetComponent<Rigidbody>(); break; }
        var vc = rb?.GameObject.GetComponent<Platform.Vehicle.VehicleController>();
        if (rb != null) Transform.Position = rb.Transform.Position;
        float speed = rb == null ? 0f : rb.Velocity.Length();
        bool running = vc?.EngineRunning ?? false;
        float target = running ? 0.7f + MathX.Clamp01(speed / Platform.Vehicle.VehicleController.TopSpeed) * 1.1f + (vc!.Throttle * 0.12f) : 0f;
        Source.Pitch = MathX.MoveTowards(Source.Pitch, MathF.Max(0.3f, target), 2.5f * Time.UnscaledDeltaTime);
        Source.Volume = running && Time.TimeScale > 0f ? 0.35f + 0.25f * MathX.Clamp01(speed / 10f) : 0f;
        if (running && !Source.isPlaying) Source.Play();
        if (Load == null) return;
        float open = running ? MathX.Clamp01(MathF.Abs(vc!.Throttle)) : 0f;
        _throttle = MathX.MoveTowards(_throttle, open, 4f * Time.UnscaledDeltaTime);
        Load.Pitch = Source.Pitch;
        Load.Volume = running && Time.TimeScale > 0f ? _throttle * (0.3f + 0.3f * MathX.Clamp01(speed / 10f)) : 0f;
        if (running && !Load.isPlaying) Load.Play();
    }
}

/// <summary>The soft click of the interface: every button under the given roots clicks as it is pressed.</summary>
public sealed class UiClickSound : Component
{
    public AudioSource Source = null!;

    public void WireButtons(GameObject root)
    {
        var buttons = new List<Button>();
        root.GetComponentsInChildren(buttons);
        foreach (var b in buttons) b.onPointerDown.Add(Click);
    }

    public void Click()
    {
        Source.clip = Sounds.Click;
        Source.loop = false;
        Source.Play();
    }
}
