using System.Runtime.CompilerServices;
using System.Text.RegularExpressions;
using System.Xml.Linq;

namespace Curbside.Tests.Host;

/// <summary>
/// docs/architecture.md against the tree: its table of layers names each project with its folder and the projects
/// it references, as the project files say; its table of folders has a row for every folder of code, and what a
/// folder's code uses is among what its row says it touches, which its project's references allow.
/// </summary>
public partial class ArchitectureDocsTests
{
    private static string Repo([CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", ".."));

    private static string Src => Path.Combine(Repo(), "src");

    private static string[] DocLines => File.ReadAllLines(Path.Combine(Repo(), "docs", "architecture.md"));

    [GeneratedRegex("`([^`]+)`")]
    private static partial Regex Quoted();

    private static string[] Names(string cell) => Quoted().Matches(cell).Select(m => m.Groups[1].Value.TrimEnd('/')).ToArray();

    /// <summary>The rows of the table whose head starts with <paramref name="head"/>, as cells.</summary>
    private static List<string[]> Table(string head)
    {
        var rows = new List<string[]>();
        bool inside = false;
        foreach (var line in DocLines)
        {
            if (line.StartsWith(head, StringComparison.Ordinal)) { inside = true; continue; }
            if (!inside) continue;
            if (!line.StartsWith('|')) break;
            if (line.StartsWith("|---", StringComparison.Ordinal)) continue;
            rows.Add(line.Trim().Trim('|').Split(" | "));
        }
        Assert.True(rows.Count > 0, $"no table \"{head}\" in docs/architecture.md");
        return rows;
    }

    /// <summary>Each project under src/: its name (the project file's), its folder, the projects it references and its packages.</summary>
    public sealed record Project(string Name, string Folder, string[] References, string[] Packages);

    public static List<Project> Projects() =>
        Directory.GetFiles(Src, "*.csproj", SearchOption.AllDirectories).Select(path =>
        {
            var xml = XDocument.Load(path);
            string[] Items(string kind) => xml.Descendants(kind).Select(e => (string?)e.Attribute("Include") ?? "").ToArray();
            return new Project(
                Path.GetFileNameWithoutExtension(path),
                Path.GetRelativePath(Src, Path.GetDirectoryName(path)!).Replace('\\', '/'),
                Items("ProjectReference").Select(r => Path.GetFileNameWithoutExtension(r.Replace('\\', '/'))).Order().ToArray(),
                Items("PackageReference"));
        }).OrderBy(p => p.Name).ToList();

    [Fact]
    public void The_layer_table_names_each_project_its_folder_and_its_references()
    {
        var rows = Table("| Project | Folder |");
        var projects = Projects();
        Assert.Equal(projects.Select(p => p.Name), rows.Select(r => Names(r[0]).First()).Order());
        foreach (var row in rows)
        {
            var p = projects.Single(x => x.Name == Names(row[0]).First());
            Assert.Equal((p.Name, "src/" + p.Folder), (p.Name, Names(row[1]).Single()));
            Assert.Equal((p.Name, string.Join(", ", p.References)), (p.Name, string.Join(", ", Names(row[^1]).Order())));
        }
        // the window's library is the desktop layer's alone
        Assert.Equal(["Curbside.Desktop"], projects.Where(p => p.Packages.Contains("Raylib-cs")).Select(p => p.Name));
    }

    /// <summary>The folder a file of code belongs to: platform/X and game/X, desktop, and the program's host, scenario runner and Program.cs.</summary>
    public static string FolderOf(string relative)
    {
        var parts = relative.Replace('\\', '/').Split('/');
        return parts[0] switch
        {
            "desktop" => "desktop",
            "Curbside" => "Curbside/" + parts[1],
            _ => parts[0] + "/" + parts[1],
        };
    }

    private static IEnumerable<(string Folder, string Text)> Code() =>
        Directory.GetFiles(Src, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}") && !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}"))
            .Select(f => (FolderOf(Path.GetRelativePath(Src, f)), WithoutTexts(File.ReadAllText(f))));

    /// <summary>Code without its comments and string literals, so that only what the code names is read.</summary>
    public static string WithoutTexts(string code) => Comment().Replace(Literal().Replace(code, "\"\""), "");

    [GeneratedRegex("\"\"\"[\\s\\S]*?\"\"\"|@\"(?:[^\"]|\"\")*\"|\"(?:[^\"\\\\\\n]|\\\\.)*\"|'(?:[^'\\\\\\n]|\\\\.)+'")]
    private static partial Regex Literal();

    [GeneratedRegex(@"//[^\n]*|/\*[\s\S]*?\*/")]
    private static partial Regex Comment();

    [GeneratedRegex(@"^namespace\s+([\w.]+)", RegexOptions.Multiline)]
    private static partial Regex Namespace();

    [GeneratedRegex(@"^using\s+(?:static\s+)?(?:\w+\s*=\s*)?([\w.]+)\s*;", RegexOptions.Multiline)]
    private static partial Regex Using();

    [GeneratedRegex(@"(?<![\w.])(Curbside(?:\.\w+)+)")]
    private static partial Regex Qualified();

    /// <summary>For each folder of code, the folders whose namespaces its files name (by a using or in full); a namespace several folders declare counts for each of them.</summary>
    public static Dictionary<string, HashSet<string>> Uses()
    {
        var code = Code().ToList();
        var declared = new Dictionary<string, HashSet<string>>();
        foreach (var (folder, text) in code)
            foreach (Match m in Namespace().Matches(text))
                (declared.TryGetValue(m.Groups[1].Value, out var set) ? set : declared[m.Groups[1].Value] = new()).Add(folder);
        var uses = new Dictionary<string, HashSet<string>>();
        foreach (var (folder, text) in code)
        {
            var used = uses.TryGetValue(folder, out var u) ? u : uses[folder] = new();
            var named = Using().Matches(text).Select(m => m.Groups[1].Value).Concat(Qualified().Matches(text).Select(m => m.Groups[1].Value));
            foreach (var name in named)
            {
                var ns = declared.Keys.Where(n => name == n || name.StartsWith(n + ".", StringComparison.Ordinal)).MaxBy(n => n.Length);
                // a namespace the folder shares with another (the engine's and the interface kit's) tells nothing of the other
                if (ns == null || declared[ns].Contains(folder)) continue;
                foreach (var f in declared[ns]) if (f != folder) used.Add(f);
            }
        }
        return uses;
    }

    /// <summary>The folder table: for each folder it names, what its row says the folder touches.</summary>
    private static Dictionary<string, HashSet<string>> Touches()
    {
        var touches = new Dictionary<string, HashSet<string>>();
        foreach (var row in Table("| Folder | Owns | Touches |"))
            foreach (var folder in Names(row[0]))
                touches[folder] = Names(row[^1]).ToHashSet();
        return touches;
    }

    [Fact]
    public void The_folder_table_has_a_row_for_every_folder_of_code()
    {
        var folders = Code().Select(c => c.Folder).ToHashSet();
        var rows = Touches().Keys.ToHashSet();
        Assert.Empty(folders.Except(rows).Select(f => $"src/{f} has no row"));
        Assert.Empty(rows.Except(folders).Select(f => $"the row of {f} names no folder of code"));
    }

    [Fact]
    public void What_a_folder_uses_is_among_what_its_row_says_it_touches()
    {
        var touches = Touches();
        var problems = new List<string>();
        foreach (var (folder, used) in Uses())
        {
            if (!touches.TryGetValue(folder, out var said)) continue; // the row test names it
            foreach (var f in used.Where(f => !said.Contains(f)).Order())
                problems.Add($"{folder} uses {f}, which its row does not say it touches");
        }
        Assert.True(problems.Count == 0, "docs/architecture.md:\n" + string.Join("\n", problems));
    }

    [Fact]
    public void What_a_row_says_a_folder_touches_its_project_references()
    {
        var projects = Projects();
        Project Of(string folder) => projects.Single(p => folder == p.Folder || folder.StartsWith(p.Folder + "/", StringComparison.Ordinal));
        var problems = new List<string>();
        foreach (var (folder, said) in Touches())
        {
            var mine = Of(folder);
            foreach (var f in said)
            {
                var theirs = Of(f);
                if (theirs != mine && !mine.References.Contains(theirs.Name))
                    problems.Add($"{folder} ({mine.Name}) touches {f} ({theirs.Name}), which {mine.Name} does not reference");
            }
        }
        Assert.True(problems.Count == 0, "docs/architecture.md:\n" + string.Join("\n", problems));
    }

    [Theory]
    [InlineData("city", "CityScene")]
    [InlineData("garage", "GarageScene")]
    public void Each_file_of_a_scene_builder_is_named_where_the_builder_is_told(string folder, string builder)
    {
        string doc = string.Join("\n", DocLines);
        var files = Directory.GetFiles(Path.Combine(Src, "game", "scenes", folder), "*.cs").Select(f => Path.GetFileName(f)!).Order().ToList();
        Assert.NotEmpty(files);
        // written in full (or at the end of a path), or as ".Part.cs" after the first
        Assert.Empty(files.Where(f => !doc.Contains($"{f}`", StringComparison.Ordinal) && !doc.Contains($"`{f[builder.Length..]}`", StringComparison.Ordinal))
            .Select(f => $"docs/architecture.md does not name {f}"));
    }

    [Theory]
    [InlineData("platform/engine/Engine.cs", "platform/engine")]
    [InlineData("game/scenes/city/CityScene.cs", "game/scenes")]
    [InlineData("desktop/DesktopWindow.cs", "desktop")]
    [InlineData("Curbside/host/GameBoot.cs", "Curbside/host")]
    [InlineData("Curbside/Program.cs", "Curbside/Program.cs")]
    public void A_file_belongs_to_its_folder_of_code(string file, string folder) => Assert.Equal(folder, FolderOf(file));

    [Theory]
    [InlineData("using Curbside.Platform.Vehicle; // Curbside.Scenes", "using Curbside.Platform.Vehicle; ")]
    [InlineData("var s = \"Curbside.text.en.json\"; /// <see cref=\"Curbside.Promo\"/>", "var s = \"\"; ")]
    [InlineData("var c = '\"'; Curbside.Town.TownLife x;", "var c = \"\"; Curbside.Town.TownLife x;")]
    public void Comments_and_texts_are_not_read_as_code(string code, string read) => Assert.Equal(read, WithoutTexts(code));
}
