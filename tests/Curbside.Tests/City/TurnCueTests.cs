using System.Numerics;
using Curbside.Drive;
using Curbside.Platform;
using Curbside.Platform.Route;

namespace Curbside.Tests.City;

/// <summary>
/// The next-turn cue beside the minimap, on the town's own road graph: the truck placed on a street facing a way,
/// a route guided, and the arrow and distance the cue shows. Eastbound traffic keeps to z = -1.75 on the avenue at
/// z = 0; the fuel station of destination 1 opens off that avenue at x = 103, to the north, between the crossings at
/// x = 70 and x = 136.
/// </summary>
public class TurnCueTests
{
    public static TheoryData<string, int, float, float, float, float, TurnKind, string> Cases => new()
    {
        // what,                                        destination, x, z, yaw, range, arrow, distance
        { "eastbound, a crossing to go straight over first", 1, 53f, -1.75f, 90f, 150f, TurnKind.Straight, "20 m" },
        { "eastbound past that crossing, the station to the left", 1, 81f, -1.75f, 90f, 150f, TurnKind.Left, "20 m" },
        { "westbound, the station 20 m on, to the right", 1, 123f, 1.75f, 270f, 150f, TurnKind.Right, "20 m" },
        { "eastbound past the station: on and round the block, never turned in the street", 1, 123f, -1.75f, 90f, 150f, TurnKind.Right, "10 m" },
        { "eastbound, the station's driveway just overrun: round the block too", 1, 109f, -1.75f, 90f, 150f, TurnKind.Right, "30 m" },
        { "at the dump facing the back door: on out of the back and left along the avenue behind", 1, 301f, 98f, 0f, 150f, TurnKind.Left, "20 m" },
        { "northbound on a cross street, the avenue 30 m on, west", 1, 137.75f, -30f, 0f, 150f, TurnKind.Left, "30 m" },
        { "across the avenue, the way runs off to the right", 1, 83f, -1.75f, 0f, 150f, TurnKind.Right, "Now" },
        { "on the station's driveway, heading in", 1, 103f, 3f, 0f, 150f, TurnKind.Arrive, "10 m" },
        { "northbound at the east edge, the depot's avenue 50 m on", 3, 335.75f, 10f, 0f, 150f, TurnKind.Left, "50 m" },
        { "the same with a shorter reach: straight on", 3, 335.75f, 10f, 0f, 40f, TurnKind.Straight, "50 m" },
        { "northbound at the east edge, the T-junction with an avenue first", 3, 335.75f, -50f, 0f, 150f, TurnKind.Straight, "50 m" },
        { "eastbound on the depot's avenue, the door to the left", 3, 277f, 58.25f, 90f, 150f, TurnKind.Left, "20 m" },
        { "inside the depot, heading for the dump", 3, 301f, 76f, 0f, 150f, TurnKind.Arrive, "20 m" },
        // off the streets the line's bearing says nothing of the way on: the road first
        { "westbound on the north pavement clear of its hydrant and trees, the station 26 m on to the right", 1, 128.5f, 7.6f, 270f, 150f, TurnKind.BackToRoad, "" },
        { "eastbound on the south pavement, the station beyond the crossing to the left", 1, 53f, -7.8f, 90f, 150f, TurnKind.BackToRoad, "" },
        { "in a front garden beside the avenue", 1, 173f, -12f, 90f, 150f, TurnKind.BackToRoad, "" },
        { "on the kerb's edge, still on the tarmac", 1, 123f, 5.5f, 270f, 150f, TurnKind.Right, "20 m" },
        { "in the depot's hall, facing the door: out and right onto the avenue", 1, 307f, 100f, 180f, 150f, TurnKind.Right, "40 m" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_cue_shows_the_next_turn_of_the_route_as_the_truck_faces(string what, int destination, float x, float z, float yaw, float range,
        TurnKind arrow, string distance)
    {
        using var w = new CityWorld();
        w.Route.TurnCueRange = range;
        w.Place(new Vector3(x, 0f, z), yaw);
        w.Route.guideTo(destination);
        w.Engine.Frame(CityWorld.Frame);

        var cue = w.Scene.FindObjectOfType<HudTurnCue>()!;
        Assert.True(cue.Panel.ActiveInHierarchy, what);
        var p0 = w.Truck.Transform.Position;
        string seen = $"{what}: saw {cue.Cue.Kind} {cue.Distance.text} ({cue.Cue.Distance:0.0} m) from ({p0.X:0.#},{p0.Z:0.#}) on {string.Join(" ", w.Route.Line!.Points.Select(p => $"({p.X:0.#},{p.Z:0.#})"))}";
        Assert.True(arrow == cue.Cue.Kind, seen);
        // the distance shows beside an arrow; off the road the words take the panel instead
        bool offRoad = arrow == TurnKind.BackToRoad;
        Assert.Equal(offRoad, cue.OffRoad.GameObject.ActiveInHierarchy);
        Assert.Equal(!offRoad, cue.Distance.GameObject.ActiveInHierarchy);
        if (offRoad) Assert.Equal("Back to the road", cue.OffRoad.text);
        else if (distance.Length > 0) Assert.True(distance == cue.Distance.text, seen);
        // at most one arrow shows: the cue's own
        for (int i = 0; i < cue.Arrows.Length; i++)
            if (cue.Arrows[i] is { } a) Assert.Equal(i == (int)arrow, a.ActiveSelf);
    }

    [Fact]
    public void The_cue_is_hidden_without_a_route_and_in_a_cut_scene_and_comes_back_with_the_map()
    {
        using var w = new CityWorld();
        var cue = w.Scene.FindObjectOfType<HudTurnCue>()!;
        Assert.False(cue.Panel.ActiveInHierarchy); // no route yet
        Assert.Equal(-1, cue.Metres);

        w.Place(new Vector3(53f, 0f, -1.75f), 90f);
        w.Route.guideTo(1);
        w.Engine.Frame(CityWorld.Frame);
        Assert.True(cue.Panel.ActiveInHierarchy);

        // the pickup's cut-scene hides the map, and the cue with it, until the scene is over
        w.Scene.FindObjectOfType<CopBosaltmaManager>()!.CopAlButton();
        w.Engine.Frame(CityWorld.Frame);
        Assert.False(w.Gm.MapCanvas.ActiveSelf);
        Assert.False(cue.Panel.ActiveInHierarchy);
        w.Seconds(CopBosaltmaManager.CutsceneSeconds + 0.1);
        Assert.True(w.Gm.MapCanvas.ActiveSelf);
        Assert.True(cue.Panel.ActiveInHierarchy);

        // a route to nowhere draws no line: no cue
        w.Route.guideTo(9);
        w.Engine.Frame(CityWorld.Frame);
        Assert.False(cue.Panel.ActiveInHierarchy);
        w.Route.guideTo(1);
        w.Engine.Frame(CityWorld.Frame);
        Assert.True(cue.Panel.ActiveInHierarchy);
        w.Route.stopGuidance();
        w.Engine.Frame(CityWorld.Frame);
        Assert.False(cue.Panel.ActiveInHierarchy);
        Assert.Equal(TurnKind.None, cue.Cue.Kind);
    }

    [Fact]
    public void Driving_towards_the_turn_counts_its_distance_down()
    {
        using var w = new CityWorld();
        var cue = w.Scene.FindObjectOfType<HudTurnCue>()!;
        // northbound on the street at x = 136, the avenue (where the way turns west) 50 m on
        w.Place(new Vector3(137.75f, 0f, -50f), 0f);
        w.Route.guideTo(1);
        w.Engine.Frame(CityWorld.Frame);
        Assert.Equal((TurnKind.Left, 50), (cue.Cue.Kind, cue.Metres));

        w.Key(Key.W, true);
        var seen = new List<int> { cue.Metres };
        for (int i = 0; i < 40 && cue.Metres > 10; i++)
        {
            w.Seconds(0.2);
            Assert.Equal(TurnKind.Left, cue.Cue.Kind);
            seen.Add(cue.Metres);
        }
        w.Key(Key.W, false);
        Assert.True(cue.Metres <= 10, $"the truck should have come within 10 m of the turn: {string.Join(", ", seen)}");
        // never going up, and through several steps on the way
        for (int i = 1; i < seen.Count; i++) Assert.True(seen[i] <= seen[i - 1], string.Join(", ", seen));
        Assert.True(seen.Distinct().Count() >= 4, string.Join(", ", seen));
    }

    /// <summary>
    /// A left turn driven with the keys, northbound on the street at x = 136 into the avenue at z = 0 (the station of
    /// destination 1 then lies 30 m on, to the right): the turn-in point along the street, and how many degrees short of
    /// the avenue's heading the steering key is let go (past what the heading aid settles, the truck runs on a little
    /// askew, drifting off the centre line as a player's truck does).
    /// </summary>
    public static TheoryData<string, float, float> Turns => new()
    {
        { "turned in early, steered right round", -8f, 0f },
        { "turned in on time, steered right round", -4f, 0f },
        { "turned in on time, let go 10 degrees short", -4f, 10f },
        { "turned in early, let go 25 degrees short", -8f, 25f },
        { "turned in on time, let go 25 degrees short", -4f, 25f },
    };

    [Theory]
    [MemberData(nameof(Turns))]
    public void After_a_turn_the_cue_shows_the_next_one_within_a_second_and_counts_it_down(string what, float turnAt, float shortBy)
    {
        using var w = new CityWorld();
        var cue = w.Scene.FindObjectOfType<HudTurnCue>()!;
        w.Place(new Vector3(137.75f, 0f, -40f), 0f);
        w.Route.guideTo(1);
        w.Engine.Frame(CityWorld.Frame);
        const float dt = 0.1f;
        bool turning = false, turned = false;
        float releasedAt = -1f;
        var after = new List<string>();
        var late = new List<TurnCue>();
        var metres = new List<int>();
        for (float t = 0f; t < 20f; t += dt)
        {
            // a steady pace: the gas below it, the brake well above it
            var p = w.Truck.Transform.Position;
            float v = w.Vehicle.ForwardSpeed, target = p.Z < -20f ? 8f : 5f;
            w.Key(Key.W, v < target);
            w.Key(Key.S, v > target + 1.5f);
            float heading = MathX.YawOf(w.Truck.Transform.Rotation);
            if (!turning && !turned && p.Z >= turnAt) { turning = true; w.Key(Key.A, true); }
            if (turning && MathX.DeltaAngle(-90f, heading) <= shortBy)
            {
                turning = false;
                turned = true;
                releasedAt = t;
                w.Key(Key.A, false);
            }
            w.Seconds(dt);
            if (!turned) continue;
            after.Add($"{t - releasedAt:0.0}s ({p.X:0.0},{p.Z:0.0}) {heading:0}deg {cue.Cue.Kind} {cue.Distance.text}");
            // a second after the key is let go, and from then on, the cue is the next turn's
            if (t - releasedAt < 1f - 1e-3f) continue;
            late.Add(cue.Cue);
            metres.Add(cue.Metres);
            // up to the next turn: this driver drives on past it
            if (cue.Metres == 0) break;
        }
        w.Key(Key.W, false);
        string log = $"{what}:\n{string.Join("\n", after)}";
        Assert.True(turned, log);
        Assert.True(late.Count > 0 && late.All(c => c.Kind is TurnKind.Right or TurnKind.Arrive), log);
        // the next turn (right, into the station) counts down in its steps, never up
        Assert.True(metres[0] >= 20, log);
        for (int i = 1; i < metres.Count; i++) Assert.True(metres[i] <= metres[i - 1], log);
    }
}
