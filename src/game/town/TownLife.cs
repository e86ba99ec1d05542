using Curbside.Platform.Settings;

namespace Curbside.Town;

/// <summary>How much street life the town shows: no cars or walkers, a few, or many.</summary>
public enum TownLife { Off, Few, Many }

public static class TownLifeNames
{
    /// <summary>The setting's value by name (as the setting reads it: any case, spaces trimmed), or false for anything else.</summary>
    public static bool TryParse(string? text, out TownLife life)
    {
        life = TownLife.Few;
        switch (text is null ? null : TrafficLevels.Known(text))
        {
            case TrafficLevels.Off: life = TownLife.Off; return true;
            case TrafficLevels.Few: life = TownLife.Few; return true;
            case TrafficLevels.Many: life = TownLife.Many; return true;
            default: return false;
        }
    }

    public static string Name(TownLife life) => life switch { TownLife.Off => TrafficLevels.Off, TownLife.Many => TrafficLevels.Many, _ => TrafficLevels.Few };

    /// <summary>The street life a run's settings ask for (few for a word the town does not know).</summary>
    public static TownLife Of(GameSettings settings) => TryParse(settings.Traffic, out var life) ? life : TownLife.Few;

    /// <summary>Cars on the streets for a setting.</summary>
    public static int Cars(TownLife life) => life switch { TownLife.Off => 0, TownLife.Few => 14, _ => 32 };

    /// <summary>Walkers on the pavements for a setting.</summary>
    public static int Walkers(TownLife life) => life switch { TownLife.Off => 0, TownLife.Few => 16, _ => 40 };
}

/// <summary>The street life this run's traffic setting asks for, taken at launch and on every change; a city built afterwards shows it.</summary>
public sealed class TownLifeSetting
{
    public TownLife Level { get; set; } = TownLife.Few;
}
