using System.Runtime.CompilerServices;
using System.Text.RegularExpressions;
using Curbside.Platform;
using Curbside.Platform.Scenario;

namespace Curbside.Tests.Host;

/// <summary>
/// docs/scenarios.md against the game as built, as the scenario lint checks the scripts: every name its tables give
/// resolves in the scenes it speaks of, a shortcut it names is the button's key, and the scenario files it points to
/// are the ones in tests/scenarios, all of them.
/// </summary>
public partial class ScenarioDocsTests : IClassFixture<BuiltScenes>
{
    private readonly BuiltScenes _built;

    public ScenarioDocsTests(BuiltScenes built) => _built = built;

    private static string Repo([CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", ".."));

    private static string Doc => File.ReadAllText(Path.Combine(Repo(), "docs", "scenarios.md"));

    /// <summary>The scenes each section of names speaks of; a section with a name table not listed here fails.</summary>
    private static readonly (string Heading, int[] Scenes)[] Sections =
    [
        ("Scene 0: garage menu", [0]), ("Garage (scene 0)", [0]), ("Scene 1: loading screen", [1]),
        ("Scene 2: city", [2]), ("City (scene 2)", [2]), ("Promo", [0]), ("Ads", [0, 2]), ("Collection cycle", [2]),
    ];

    /// <summary>One row of a name table: its section, its line in the file, the names of its first cell, its second cell.</summary>
    public sealed record Row(string Section, int Line, string[] Names, string What);

    /// <summary>The rows of the name tables (those whose head is "| Name | What |"), section by section.</summary>
    public static List<Row> Rows(string doc)
    {
        var rows = new List<Row>();
        string section = "";
        bool inNames = false;
        var lines = doc.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i].TrimEnd('\r');
            if (line.StartsWith("## ", StringComparison.Ordinal)) { section = line[3..].Trim(); inNames = false; continue; }
            if (line.StartsWith("| Name | What |", StringComparison.Ordinal)) { inNames = true; continue; }
            if (!line.StartsWith('|')) { inNames = false; continue; }
            if (!inNames || line.StartsWith("|---", StringComparison.Ordinal)) continue;
            var cells = line.Trim('|').Split(" | ", 2);
            rows.Add(new Row(section, i + 1, Names(cells[0]), cells.Length > 1 ? cells[1] : ""));
        }
        return rows;
    }

    /// <summary>
    /// The names of a table's first cell, each as a scenario writes it: a placeholder index (<c>[t]</c>, <c>[i]</c>,
    /// <c>[K]</c>, a row's <c>appK</c>) reads as the first one, and <c>.../child</c> as a child of the name before it.
    /// </summary>
    public static string[] Names(string cell)
    {
        var names = new List<string>();
        foreach (Match m in Quoted().Matches(cell))
        {
            string name = m.Groups[1].Value.Trim('"');
            name = Placeholder().Replace(name, "[0]");
            name = AppRow().Replace(name, "/app0");
            if (name.StartsWith(".../", StringComparison.Ordinal) && names.Count > 0)
                name = names[^1][..names[^1].LastIndexOf('/')] + name[3..];
            names.Add(name);
        }
        return names.ToArray();
    }

    [GeneratedRegex("`([^`]+)`")]
    private static partial Regex Quoted();

    [GeneratedRegex(@"\[[a-zA-Z]\]")]
    private static partial Regex Placeholder();

    [GeneratedRegex(@"/appK$")]
    private static partial Regex AppRow();

    [GeneratedRegex(@"shortcuts? ([^);]+)")]
    private static partial Regex Shortcut();

    [GeneratedRegex(@"(?<![\w./-])[a-z][a-z0-9-]*\.txt")]
    private static partial Regex ScenarioFile();

    private int[] ScenesOf(Row row)
    {
        foreach (var (heading, scenes) in Sections)
            if (row.Section.StartsWith(heading, StringComparison.Ordinal)) return scenes;
        throw new Xunit.Sdk.XunitException($"docs/scenarios.md line {row.Line}: a name table under \"{row.Section}\": say here which scenes it speaks of");
    }

    private GameObject? Resolve(string name, int[] scenes)
    {
        foreach (int s in scenes)
            if (ScenarioNames.Resolve(_built.Scenes[s], name, out _) is { } found) return found;
        return null;
    }

    [Fact]
    public void The_name_tables_are_found()
    {
        var rows = Rows(Doc);
        Assert.True(rows.Count > 60, $"only {rows.Count} rows of names in docs/scenarios.md");
        Assert.All(Sections, s => Assert.Contains(rows, r => r.Section.StartsWith(s.Heading, StringComparison.Ordinal)));
    }

    [Fact]
    public void Every_name_of_the_tables_resolves_in_the_scenes_it_speaks_of()
    {
        var problems = new List<string>();
        foreach (var row in Rows(Doc))
        {
            var scenes = ScenesOf(row);
            if (row.Names.Length == 0) problems.Add($"line {row.Line}: a row without a name");
            foreach (var name in row.Names)
                if (Resolve(name, scenes) == null)
                    problems.Add($"line {row.Line}: '{name}' is no object in scene {string.Join(" or ", scenes)}");
        }
        Assert.True(problems.Count == 0, "docs/scenarios.md:\n" + string.Join("\n", problems));
    }

    [Fact]
    public void A_shortcut_the_tables_give_is_the_key_of_the_button_it_names()
    {
        var problems = new List<string>();
        foreach (var row in Rows(Doc))
        {
            var said = Shortcut().Match(row.What);
            if (!said.Success) continue;
            var words = said.Groups[1].Value.Split([" / ", ", ", " or ", " "], StringSplitOptions.RemoveEmptyEntries).ToHashSet();
            foreach (var name in row.Names)
            {
                if (Resolve(name, ScenesOf(row))?.GetComponent<Button>() is not { Action: not InputAction.None } button) continue;
                var keys = _built.Scenes[0].Engine.Input.Actions[button.Action].Keys;
                string key = keys.Length > 0 ? ActionTable.KeyLabel(keys[0]) : "";
                if (!words.Contains(key))
                    problems.Add($"line {row.Line}: '{name}' answers {key}, the table says \"shortcut {said.Groups[1].Value}\"");
            }
        }
        Assert.True(problems.Count == 0, "docs/scenarios.md:\n" + string.Join("\n", problems));
    }

    [Fact]
    public void The_scenario_files_it_names_are_the_ones_there_are()
    {
        var named = ScenarioFile().Matches(Doc).Select(m => m.Value).ToHashSet();
        var there = Directory.GetFiles(Path.Combine(Repo(), "tests", "scenarios"), "*.txt").Select(f => Path.GetFileName(f)).ToHashSet();
        Assert.Empty(there.Except(named).Select(f => $"{f} is in tests/scenarios but not in docs/scenarios.md"));
        Assert.Empty(named.Except(there).Select(f => $"docs/scenarios.md names {f}, which is not in tests/scenarios"));
    }

    [Theory]
    [InlineData("`Oncekibtn`, `Sonrakibtn`", new[] { "Oncekibtn", "Sonrakibtn" })]
    [InlineData("`AnimCam[t]`", new[] { "AnimCam[0]" })]
    [InlineData("`PromoCanvas/MoreGamesPanel/Window/status`, `.../status2`", new[] { "PromoCanvas/MoreGamesPanel/Window/status", "PromoCanvas/MoreGamesPanel/Window/status2" })]
    [InlineData("`PromoCanvas/MoreGamesPanel/Window/Scroll/Content/appK`", new[] { "PromoCanvas/MoreGamesPanel/Window/Scroll/Content/app0" })]
    [InlineData("`\"Main Camera\"`", new[] { "Main Camera" })]
    [InlineData("`StreetBin0`..`StreetBin22`", new[] { "StreetBin0", "StreetBin22" })]
    public void A_name_cell_reads_as_a_scenario_writes_its_names(string cell, string[] names) =>
        Assert.Equal(names, Names(cell));
}
