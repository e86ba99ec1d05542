using System.Numerics;
using Curbside.Drive;
using Curbside.Platform;
using Curbside.Town;

namespace Curbside.Scenes;

/// <summary>The city's sounds beyond the drive manager's: the truck's running noises, the pumps, the town, the chime.</summary>
public static partial class CityScene
{
    /// <summary>How far the truck's own sounds carry at full volume: the chase camera and the cut-scene cameras are closer.</summary>
    private const float TruckNear = 14f;

    private static AudioSource Placed(GameObject o, float volume, float near = TruckNear, float far = 160f) =>
        o.AddComponent(new AudioSource { Volume = volume, Group = AudioGroup.Effects, Spatial = true, NearDistance = near, FarDistance = far, HoldsWhilePaused = true });

    private static void CitySounds(Scene scene, GameObject[] trucks)
    {
        var noisesObj = scene.Create("TruckNoises");
        noisesObj.AddComponent(new TruckNoises
        {
            Tyres = Placed(noisesObj, 0.55f),
            Beeper = Placed(noisesObj, 0.5f),
            Brakes = Placed(noisesObj, 0.6f),
            Kerb = Placed(noisesObj, 0.7f),
            Trucks = trucks,
        });

        foreach (var station in scene.FindObjectsOfType<BenzinManager>(includeInactive: true))
        {
            var pump = scene.Create("PumpSound", station.GameObject);
            pump.AddComponent(new FuelPumpSound { Station = station, Source = Placed(pump, 0.5f, near: 10f, far: 90f) });
        }

        var town = scene.Create("TownAmbience");
        town.AddComponent(new TownAmbience
        {
            Source = town.AddComponent(new AudioSource { clip = Sounds.Ambience, Group = AudioGroup.Effects, HoldsWhilePaused = true }),
            Quiet = new[] { new Vector4(DepotX0, DepotZ0, DepotX1, DepotZ1) },
        });

        var chime = scene.Create("MoneyChime");
        chime.AddComponent(new MoneyChime { Source = chime.AddComponent(new AudioSource { Volume = 0.6f, Group = AudioGroup.Effects }) });
    }
}
