using System.Runtime.CompilerServices;

namespace Curbside.Tests.Fixtures;

internal static class TextsInstalled
{
    /// <summary>The program hands the game's text tables to the text service at launch; the tests do it on loading.</summary>
    [ModuleInitializer]
    internal static void Install() => GameTexts.Install();
}
