using System.Runtime.CompilerServices;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Curbside.Platform;
using Curbside.Platform.Settings;

namespace Curbside.Tests.Host;

/// <summary>
/// The README against the game: its settings block is the file the first launch writes (every setting, in the
/// file's order, at its default), each setting is told of, and its controls table has every default key of the
/// action table and the window's own keys.
/// </summary>
public partial class ReadmeDocsTests
{
    private static string Repo([CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", ".."));

    private static string Readme => File.ReadAllText(Path.Combine(Repo(), "README.md"));

    /// <summary>The JSON block under "settings.json is written with its defaults", its "..." line left out.</summary>
    private static (JsonObject Block, string After) SettingsBlock()
    {
        string text = Readme;
        int at = text.IndexOf("`settings.json` is written with its defaults", StringComparison.Ordinal);
        Assert.True(at >= 0, "the README has no settings block");
        int open = text.IndexOf("```json", at, StringComparison.Ordinal) + "```json".Length;
        int close = text.IndexOf("```", open, StringComparison.Ordinal);
        var lines = text[open..close].Split('\n').Where(l => l.Trim() != "...");
        return (JsonNode.Parse(string.Join('\n', lines))!.AsObject(), text[close..]);
    }

    private static bool IsBinding(string name) => SettingsTable.KeyBindings.Any(b => b.Name == name);

    [Fact]
    public void The_settings_block_is_what_the_first_launch_writes()
    {
        var (block, _) = SettingsBlock();
        // the language is the system's at a first launch: the README shows English's
        var written = JsonNode.Parse((GameSettings.Defaults with { Language = GameLanguages.English }).ToJson())!.AsObject();
        var order = written.Select(p => p.Key).ToList();
        var shown = block.Select(p => p.Key).ToList();
        Assert.Empty(shown.Where(k => !written.ContainsKey(k)).Select(k => $"\"{k}\" is no setting"));
        Assert.Empty(order.Where(k => !IsBinding(k) && !block.ContainsKey(k)).Select(k => $"\"{k}\" is missing from the block"));
        Assert.Equal(shown, shown.OrderBy(order.IndexOf));
        foreach (var (name, value) in block)
            Assert.Equal((name, written[name]!.ToJsonString()), (name, value!.ToJsonString()));
    }

    [Fact]
    public void Each_setting_is_told_of_under_the_block()
    {
        var (_, after) = SettingsBlock();
        var untold = SettingsTable.All.Select(s => s.Name).Where(n => !IsBinding(n) && !after.Contains($"`{n}`", StringComparison.Ordinal));
        Assert.Empty(untold.Select(n => $"the README says nothing of `{n}`"));
    }

    /// <summary>The controls table's first column, row by row.</summary>
    private static List<string> InputColumn()
    {
        var rows = new List<string>();
        bool inside = false;
        foreach (var line in Readme.Split('\n'))
        {
            if (line.StartsWith("| Input | Does |", StringComparison.Ordinal)) { inside = true; continue; }
            if (!inside) continue;
            if (!line.StartsWith('|')) break;
            if (!line.StartsWith("|---", StringComparison.Ordinal)) rows.Add(line.Trim('|').Split(" | ")[0].Trim());
        }
        Assert.NotEmpty(rows);
        return rows;
    }

    [GeneratedRegex(@"KeyboardKey\.(F\d+)")]
    private static partial Regex FunctionKey();

    [Fact]
    public void The_controls_table_has_every_default_key_and_the_windows_own()
    {
        var column = InputColumn();
        bool Listed(string label) => column.Any(c => Regex.IsMatch(c, $@"(^|[\s/,]){Regex.Escape(label)}($|[\s/,])"));
        var table = ActionTable.CreateDefault();
        var missing = new List<string>();
        foreach (var action in Enum.GetValues<InputAction>().Where(a => a != InputAction.None))
            foreach (var key in table[action].Keys.Where(k => k is not (Key.Up or Key.Down or Key.Left or Key.Right)))
                if (!Listed(ActionTable.KeyLabel(key))) missing.Add($"{action}: {ActionTable.KeyLabel(key)}");
        // the keys the window answers itself, before the game sees them
        var own = Directory.GetFiles(Path.Combine(Repo(), "src", "desktop"), "*.cs")
            .SelectMany(f => FunctionKey().Matches(File.ReadAllText(f)).Select(m => m.Groups[1].Value)).Distinct();
        missing.AddRange(own.Where(k => !Listed(k)).Select(k => $"the window's {k}"));
        Assert.True(missing.Count == 0, "the README's controls table lacks:\n" + string.Join("\n", missing));
    }
}
