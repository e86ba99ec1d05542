using Curbside.Platform;

namespace Curbside;

/// <summary>The interface's texts, built into this assembly: one JSON table per language beside this file.</summary>
public static class GameTexts
{
    /// <summary>Hands the tables to the text service; the program calls it first thing.</summary>
    public static void Install() => TextTable.UseBuiltIn(typeof(GameTexts).Assembly);
}
