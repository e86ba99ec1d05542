using Curbside.Platform;
using Curbside.Platform.Vehicle;

namespace Curbside.Drive;

/// <summary>
/// The running noises of the truck on show, on an object that stands on it: the tyres' roar (louder and higher with
/// speed), the reversing beeper while it backs up, the air brakes' hiss when it comes to a stop after braking, and a
/// thump at every kerb it climbs or drops.
/// </summary>
public sealed class TruckNoises : Component
{
    public AudioSource Tyres = null!;
    public AudioSource Beeper = null!;
    public AudioSource Brakes = null!;
    public AudioSource Kerb = null!;
    /// <summary>The trucks; the active one is heard.</summary>
    public GameObject[] Trucks = Array.Empty<GameObject>();

    /// <summary>Backing up faster than this sounds the beeper, m/s.</summary>
    public const float ReverseSpeed = 0.3f;
    /// <summary>Braking above this speed arms the hiss, m/s; coming under <see cref="StopSpeed"/> lets it go.</summary>
    public const float BrakingSpeed = 1.5f, StopSpeed = 0.3f;

    private VehicleController? _truck;
    private int _kerbs;
    private bool _braked;

    /// <summary>Whether a braking truck will hiss when it stops.</summary>
    public bool BrakesArmed => _braked;

    public override void Start()
    {
        Tyres.clip = Sounds.Tyres;
        Tyres.loop = true;
        Tyres.Volume = 0f;
        Beeper.clip = Sounds.Beeper;
        Beeper.loop = true;
        Brakes.clip = Sounds.AirBrake;
        Brakes.loop = false;
        Kerb.clip = Sounds.Kerb;
        Kerb.loop = false;
    }

    public override void Update()
    {
        VehicleController? vc = null;
        for (int i = 0; i < Trucks.Length; i++)
            if (Trucks[i].ActiveInHierarchy) { vc = Trucks[i].GetComponent<VehicleController>(); break; }
        if (vc != _truck)
        {
            _truck = vc;
            _kerbs = vc?.KerbHits ?? 0;
            _braked = false;
        }
        if (vc == null)
        {
            Tyres.Stop();
            Beeper.Stop();
            return;
        }
        Transform.Position = vc.Transform.Position;
        float v = vc.ForwardSpeed, speed = MathF.Abs(v);

        if (!Tyres.isPlaying) Tyres.Play();
        Tyres.Volume = 0.55f * MathX.Clamp01(speed / 12f);
        Tyres.Pitch = 0.75f + 0.7f * MathX.Clamp01(speed / VehicleController.TopSpeed);

        bool reversing = v < -ReverseSpeed && vc.EngineRunning;
        if (reversing && !Beeper.isPlaying) Beeper.Play();
        else if (!reversing && Beeper.isPlaying && v > -ReverseSpeed * 0.5f) Beeper.Stop();

        if (vc.Brake > 0.2f && v > BrakingSpeed) _braked = true;
        else if (vc.Throttle > 0.1f && v > BrakingSpeed) _braked = false;
        if (_braked && speed < StopSpeed)
        {
            _braked = false;
            Brakes.Play();
        }

        if (vc.KerbHits != _kerbs)
        {
            _kerbs = vc.KerbHits;
            Kerb.Pitch = 0.9f + 0.2f * MathX.Clamp01(speed / 8f);
            Kerb.Play();
        }
    }
}

/// <summary>
/// Sounds timed to an animator's states: when the watched animator starts a cue's state, the cue's clip plays on its
/// source that many seconds of game time later (a pause holds them). The cut-scenes' clatter, bang, rumble and slide
/// and the roll-up door use it.
/// </summary>
public sealed class AnimatorSounds : Component
{
    public sealed class Cue
    {
        public string State = "";
        public float At;
        public AudioSource Source = null!;
        public AudioClip Clip = null!;
        public float Pitch = 1f;
    }

    public Animator Watched = null!;
    public Cue[] Cues = Array.Empty<Cue>();

    private int _seen;
    private string? _state;
    private float _time;
    private bool[] _done = Array.Empty<bool>();

    public override void Start()
    {
        _seen = Watched.History.Count;
        _done = new bool[Cues.Length];
    }

    public override void Update()
    {
        if (_state == null) return;
        _time += Time.DeltaTime;
        PlayDue();
    }

    public override void LateUpdate()
    {
        int n = Watched.History.Count;
        if (n == _seen) return;
        _seen = n;
        _state = Watched.History[n - 1];
        _time = 0f;
        for (int i = 0; i < Cues.Length; i++) _done[i] = Cues[i].State != _state;
        PlayDue();
    }

    private void PlayDue()
    {
        for (int i = 0; i < Cues.Length; i++)
        {
            if (_done[i] || _time < Cues[i].At) continue;
            _done[i] = true;
            var c = Cues[i];
            c.Source.clip = c.Clip;
            c.Source.loop = false;
            c.Source.Pitch = c.Pitch;
            c.Source.Play();
        }
    }

    protected internal override void OnCopied()
    {
        _seen = 0;
        _state = null;
        _done = Array.Empty<bool>();
    }
}

/// <summary>The pump of a fuel station: hums while fuel flows into the truck's tank.</summary>
public sealed class FuelPumpSound : Component
{
    public BenzinManager Station = null!;
    public AudioSource Source = null!;

    private float _last, _flowing;

    public override void Start()
    {
        Source.clip = Sounds.Pump;
        Source.loop = true;
    }

    public override void Update()
    {
        float paid = Station.odeme;
        if (paid > _last) _flowing = 0.15f;
        else if (Time.TimeScale > 0f) _flowing -= Time.DeltaTime;
        _last = paid;
        bool on = _flowing > 0f;
        if (on && !Source.isPlaying) Source.Play();
        else if (!on && Source.isPlaying) Source.Stop();
    }
}

/// <summary>The chime of a purchase or a reward: the money went up (or, in the shop, down for a purchase).</summary>
public sealed class MoneyChime : Component
{
    public AudioSource Source = null!;
    /// <summary>Money spent chimes too (the garage's purchases); in the city only income does.</summary>
    public bool OnSpend;

    private int _last;
    private bool _started;

    public override void Update()
    {
        int money = Store.getInt(State.Keys.Para);
        if (!_started) { _started = true; _last = money; return; }
        if (money == _last) return;
        bool chime = money > _last || OnSpend;
        _last = money;
        if (!chime) return;
        Source.clip = Sounds.Chime;
        Source.loop = false;
        Source.Play();
    }
}
