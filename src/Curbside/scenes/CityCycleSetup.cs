namespace Curbside.Scenes;

/// <summary>Sets up the collection cycle in the city: bin managers, the dump, the door, cut-scene rigs and tutorial panels.</summary>
public static class CityCycleSetup
{
    public static void Attach(CitySetup city)
    {
        _ = city;
    }
}
