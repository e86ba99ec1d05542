namespace Curbside.Novice;

/// <summary>How a novice driver drives: how late it reacts, how fast it goes, how neatly it keeps its line.</summary>
public sealed record Temperament
{
    public required string Name { get; init; }

    /// <summary>Seconds between seeing something and the fingers acting on it.</summary>
    public float Reaction { get; init; }

    /// <summary>The speed it keeps on a clear street, m/s.</summary>
    public float Cruise { get; init; }

    /// <summary>The speed it takes a corner at, m/s.</summary>
    public float CornerSpeed { get; init; }

    /// <summary>How hard it plans to slow down for a corner or a stop, m/s².</summary>
    public float Braking { get; init; }

    /// <summary>How far its aim wanders across the lane either way, metres.</summary>
    public float Wander { get; init; }

    /// <summary>The most by which it turns in late: a share of the look-ahead it cuts at a corner.</summary>
    public float LateShare { get; init; }

    /// <summary>The most by which it holds a turn too long: a share of <see cref="HoldSeconds"/>.</summary>
    public float HoldShare { get; init; }

    public float HoldSeconds { get; init; } = 0.6f;

    /// <summary>The chance that it keeps full gas into a corner.</summary>
    public float FullGasChance { get; init; }

    /// <summary>How much of its own reaction time it looks ahead (1: it steers for where the truck will be).</summary>
    public float Prediction { get; init; }

    /// <summary>How far off its aim may lie before it touches the keys, degrees.</summary>
    public float Deadband { get; init; }

    /// <summary>How long it backs up, steering away, once stuck, seconds.</summary>
    public float ReverseSeconds { get; init; }

    /// <summary>Whether it brakes the moment PICK UP shows (else it lets go of the gas first and brakes later).</summary>
    public bool BrakesForPickUp { get; init; }

    /// <summary>Reacts in 200 ms, keeps to the middle of its lane, slows for every corner and brakes for the button.</summary>
    public static readonly Temperament Careful = new()
    {
        Name = "careful", Reaction = 0.2f, Cruise = 12.5f, CornerSpeed = 5f, Braking = 3f,
        Prediction = 1f, Deadband = 2f, ReverseSeconds = 1.2f, BrakesForPickUp = true,
    };

    /// <summary>
    /// Reacts in 400 ms, aim wandering up to 1.5 m across the lane, turns in late and holds a turn too long by a
    /// random share, sometimes keeps full gas into a corner, and lets go of the gas when the button shows.
    /// </summary>
    public static readonly Temperament FirstTime = new()
    {
        Name = "first-time", Reaction = 0.4f, Cruise = 16.7f, CornerSpeed = 6f, Braking = 4.5f, Wander = 1.5f,
        LateShare = 0.5f, HoldShare = 1f, FullGasChance = 0.25f, Prediction = 0.5f, Deadband = 4f,
        ReverseSeconds = 1.5f, BrakesForPickUp = false,
    };

    public static readonly IReadOnlyList<Temperament> All = [Careful, FirstTime];
}
