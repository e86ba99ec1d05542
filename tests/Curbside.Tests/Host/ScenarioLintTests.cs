/*
 * Checks scenario scripts without running them: ScenarioParser turns a script into steps, and
 * ScenarioLint looks up each step's names in the scenes that BuiltScenes has built. Check hands
 * each step to Problems, which picks the test by the kind of step: Named and Enabled look for
 * objects and their components, Call and Field look at the component's type by reflection. A check
 * returns null when the step resolves and a sentence when it does not. xUnit builds the scenes
 * once for the test class, so its tests share them and should leave them unchanged.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using Curbside.Platform;
using Curbside.Platform.Net;
using Curbside.Platform.Scenario;
using Curbside.Tests.Fixtures;

namespace Curbside.Tests.Host;

/// <summary>
/// The game's scenes built once for the scenario lint: the garage (with its promo lists loaded from the
/// built-in catalogue, whose rows a scenario names), the loading screen and the city.
/// </summary>
public sealed class BuiltScenes : IDisposable
{
    /// <summary>
    /// The worlds are kept for as long as the fixture lives, because the tests go on reading their
    /// scenes; Dispose ends them together.
    /// </summary>
    private readonly List<GameWorld> _worlds = new();

    public BuiltScenes()
    {
        // The order matters: the position in Scenes equals the scene's index, and callers look
        // scenes up by that number.
        foreach (int index in new[] { 0, 1, 2 })
        {
            var w = new GameWorld();
            _worlds.Add(w);
            if (index == 1)
            {
                // the loading screen gives way to the city two frames after it starts: keep it as built
                w.Register(2, "City", _ => { });
            }
            w.Load(index);
            w.Frame();
            if (index == 0)
            {
                // the rows of both promo panels exist once the catalogue answered and the icons came in
                var more = w.Scene.FindObjectOfType<Curbside.Promo.AppSystem>(includeInactive: true)!;
                // The search includes inactive objects, as the panel need not be showing yet.
                // Switching it on comes before the wait, so that requests it starts are waited for
                // as well.
                more.GameObject.SetActive(true);
                // The wait runs frames as it goes, for up to 30 seconds. A timeout throws from the
                // constructor and so fails the tests that use this fixture.
                Assert.True(WebTraffic.WaitUntilQuiet(w.Engine, TimeSpan.FromSeconds(30), () => w.Frame(), out int left), $"{left} promo requests still under way");
            }
            Scenes.Add(w.Scene);
        }
    }

    public List<Scene> Scenes { get; } = new();

    public void Dispose()
    {
        foreach (var w in _worlds) w.Dispose();
    }
}

/// <summary>
/// Checks every scenario file against the scenes as built: each <c>call</c> finds its component and an
/// operation that takes its arguments, each <c>expect field</c> a number or bool field, each name an object
/// (with the button, text, image or component its step needs). A renamed member fails here, in the unit
/// tests, instead of in a scenario run.
/// </summary>
public class ScenarioLintTests : IClassFixture<BuiltScenes>
{
    private readonly BuiltScenes _built;

    public ScenarioLintTests(BuiltScenes built) => _built = built;

    /// <summary>
    /// The compiler fills in this source file's path, so the folder is found from the source tree
    /// and not from the build output: two levels up from Host is tests, and scenarios lies beside
    /// the project.
    /// </summary>
    private static string ScenarioFolder([CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", "scenarios"));

    public static TheoryData<string> Files()
    {
        var data = new TheoryData<string>();
        // Only the file name goes into the data, which keeps test names free of the machine's
        // path; ordinal sorting gives the same order under any culture.
        foreach (var f in Directory.GetFiles(ScenarioFolder(), "*.txt").OrderBy(f => f, StringComparer.Ordinal)) data.Add(Path.GetFileName(f));
        return data;
    }

    [Fact]
    public void The_scenario_folder_is_found_and_holds_the_scenarios()
    {
        int count = Directory.GetFiles(ScenarioFolder(), "*.txt").Length;
        // The floor catches a folder that is found but has lost most of its files, which the
        // theory below would pass with fewer cases.
        Assert.True(count >= 20, $"only {count} scenarios in {ScenarioFolder()}");
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void Every_call_field_and_name_of_a_scenario_resolves_in_the_scenes(string file)
    {
        var script = ScenarioParser.Parse(File.ReadAllText(Path.Combine(ScenarioFolder(), file)));
        // Parse errors are reported first, since the lint looks only at the steps the parser made.
        Assert.True(script.IsValid, string.Join("\n", script.Errors));
        var problems = ScenarioLint.Check(script, _built.Scenes);
        Assert.True(problems.Count == 0, file + ":\n" + string.Join("\n", problems));
    }

    /// <summary>
    /// The expected texts are compared whole, so a change to the wording in ScenarioLint has to be
    /// made here too. The names are real members and objects of the game, and indexes are tried on
    /// both sides of the end: Araclar[4] resolves, Araclar[5] does not.
    /// </summary>
    [Theory]
    // a line, what the lint says of it ("" when it resolves)
    [InlineData("call GameManager.GazBasDown", "")]
    [InlineData("call RouteGuide.guideTo 2", "")]
    [InlineData("call MenuCamera.SetValues 30 10", "")]
    [InlineData("call GameManager.GazBas", "GameManager has no public operation GazBas")]
    [InlineData("call GameManagr.GazBasDown", "no component GameManagr in any scene")]
    [InlineData("call RouteGuide.guideTo", "RouteGuide.guideTo takes (Int32 index), not 0 arguments")]
    [InlineData("call RouteGuide.guideTo \"two\"", "RouteGuide.guideTo takes (Int32 index), not (\"two\")")]
    [InlineData("expect field GameManager.BenzinKonumAktif == true", "")]
    [InlineData("expect field RouteGuide.CurrentIndex == 3", "")]
    [InlineData("expect field GameManager.BenzinKonumAktf == true", "GameManager has no public field BenzinKonumAktf")]
    [InlineData("expect field GameManager.BenzinKonumAktif == 1", "GameManager.BenzinKonumAktif is a bool; compare it with true or false")]
    [InlineData("expect field RouteGuide.CurrentIndex == true", "RouteGuide.CurrentIndex is a number; compare it with a number")]
    [InlineData("expect field GameManager.Araclar == 1", "GameManager.Araclar is a GameObject[], not an int, float or bool")]
    [InlineData("press StartButton", "")]
    [InlineData("press StartButon", "no object named 'StartButon' in any scene")]
    [InlineData("press ParaText", "ParaText is not a button in any scene")]
    [InlineData("expect text ParaText \"1000\"", "")]
    [InlineData("expect text StartButton/Nope \"x\"", "no object named 'StartButton/Nope' in any scene")]
    [InlineData("expect fill BenzinCircle == 1", "")]
    [InlineData("expect fill ParaText == 1", "ParaText has no image in any scene")]
    [InlineData("move Araclar[4] 0 0", "")]
    [InlineData("move Araclar[5] 0 0", "no object named 'Araclar[5]' in any scene")]
    [InlineData("place Araclar[0] at SehirCopKutulari[22]", "")]
    [InlineData("place Araclar[0] at SehirCopKutulari[23]", "no object named 'SehirCopKutulari[23]' in any scene")]
    [InlineData("expect enabled \"Main Camera\" Camera true", "")]
    [InlineData("expect enabled \"Main Camera\" Light true", "\"Main Camera\" has no Light in any scene")]
    [InlineData("expect active PromoCanvas/MoreGamesPanel/Window/Scroll/Content/app6 true", "")]
    [InlineData("expect view AnimCam[0] clear-to SehirCopKutulari[0]", "")]
    [InlineData("expect view \"Main Camera\" blocked-to Dump", "")]
    [InlineData("expect view Araclar[0] clear-to Dump", "Araclar[0] has no camera in any scene")]
    [InlineData("expect view AnimCam[0] clear-to Dumpp", "no object named 'Dumpp' in any scene")]
    [InlineData("expect view AnimCam[0] shows Araclar[0] >= 90", "")]
    [InlineData("expect view Araclar[0] shows Araclar[0] >= 90", "Araclar[0] has no camera in any scene")]
    public void The_lint_names_what_does_not_resolve(string line, string problem)
    {
        var script = ScenarioParser.Parse(line);
        Assert.True(script.IsValid, string.Join("\n", script.Errors));
        var problems = ScenarioLint.Check(script, _built.Scenes);
        // Single also fails when one line gives two problems, so a case with two names must have
        // only one of them wrong.
        if (problem == "") Assert.Empty(problems);
        else Assert.Equal("line 1: " + line + ": " + problem, Assert.Single(problems));
    }
}

/// <summary>Resolves a scenario's calls, fields and names in a set of scenes (any one of them will do).</summary>
internal static class ScenarioLint
{
    /// <summary>
    /// Gathers the problems of the whole script instead of stopping at the first, each with its
    /// line number and the step's text; an empty list means that what was checked resolves.
    /// </summary>
    public static List<string> Check(ScenarioScript script, IReadOnlyList<Scene> scenes)
    {
        var problems = new List<string>();
        foreach (var step in script.Steps)
        {
            foreach (string? p in Problems(step, scenes))
                if (p != null) problems.Add($"line {step.Line}: {step.Text}: {p}");
        }
        return problems;
    }

    /// <summary>
    /// Lists the checks for one step, with null for each that passes. A step kind without an arm
    /// gives an empty list, so a new kind that names an object goes unchecked until it is added
    /// here. Where the last argument of Named is null, any object will do and the type argument
    /// plays no part.
    /// </summary>
    private static IEnumerable<string?> Problems(ScenarioStep step, IReadOnlyList<Scene> scenes) => step switch
    {
        CallStep c => [Call(c, scenes)],
        ExpectFieldStep e => [Field(e, scenes)],
        PressStep p => [Named<Button>(p.Name, scenes, "is not a button")],
        PointerStep p => [Named<Button>(p.Name, scenes, "is not a button")],
        FillStep f => [Named<Image>(f.Name, scenes, "has no image")],
        ExpectFillStep f => [Named<Image>(f.Name, scenes, "has no image")],
        ExpectTextStep t => [Named<Text>(t.Name, scenes, "has no text")],
        MoveStep m => [Named<Component>(m.Name, scenes, null)],
        PlaceStep p => [Named<Component>(p.Name, scenes, null), Named<Component>(p.Other, scenes, null)],
        ExpectActiveStep a => [Named<Component>(a.Name, scenes, null)],
        ExpectFocusStep f => [Named<Button>(f.Name, scenes, "is not a button")],
        ExpectEnabledStep e => [Enabled(e, scenes)],
        ExpectViewStep v => [Named<Camera>(v.Camera, scenes, "has no camera"), Named<Component>(v.Target, scenes, null)],
        ExpectShownStep v => [Named<Camera>(v.Camera, scenes, "has no camera"), Named<Component>(v.Target, scenes, null)],
        _ => [],
    };

    /// <summary>
    /// Puts quotes round a name with a space, as a script has to write it, so "Main Camera" reads
    /// the same in the message as in the line.
    /// </summary>
    private static string Quoted(string name) => name.Contains(' ') ? $"\"{name}\"" : name;

    /// <summary>
    /// Collects at most one object per scene. The same name can stand for different objects in
    /// different scenes, and a caller is content if any of them suits.
    /// </summary>
    private static List<GameObject> Resolve(string name, IReadOnlyList<Scene> scenes)
    {
        var found = new List<GameObject>();
        foreach (var s in scenes)
            if (ScenarioNames.Resolve(s, name, out _) is { } go) found.Add(go);
        return found;
    }

    /// <summary>The name resolves in a scene, to an object with a <typeparamref name="T"/> when <paramref name="lacking"/> is given.</summary>
    private static string? Named<T>(string name, IReadOnlyList<Scene> scenes, string? lacking) where T : Component
    {
        var found = Resolve(name, scenes);
        // A missing name and a missing component get separate messages: StartButon is no object at
        // all, while ParaText exists but has no Button in any scene.
        if (found.Count == 0) return $"no object named '{name}' in any scene";
        if (lacking != null && !found.Any(go => go.GetComponent<T>() != null)) return $"{Quoted(name)} {lacking} in any scene";
        return null;
    }

    private static string? Enabled(ExpectEnabledStep e, IReadOnlyList<Scene> scenes)
    {
        var found = Resolve(e.Name, scenes);
        if (found.Count == 0) return $"no object named '{e.Name}' in any scene";
        // Either the short or the full type name matches, but only the component's exact type:
        // naming a base class does not find a derived component.
        bool has = found.Any(go => go.Components.Any(c => c.GetType().Name == e.TypeName || c.GetType().FullName == e.TypeName));
        return has ? null : $"{Quoted(e.Name)} has no {e.TypeName} in any scene";
    }

    /// <summary>
    /// Gives the type of the first matching component, in scene order. Call and Field need a living
    /// component in some scene, so a class that exists in code but sits on no object counts as
    /// missing.
    /// </summary>
    private static Type? ComponentType(string typeName, IReadOnlyList<Scene> scenes)
    {
        foreach (var s in scenes)
            if (ScenarioNames.FindComponent(s, typeName) is { } c) return c.GetType();
        return null;
    }

    /// <summary>
    /// Passes as soon as one overload takes the arguments; otherwise the message describes the
    /// first overload and what the script gave.
    /// </summary>
    private static string? Call(CallStep c, IReadOnlyList<Scene> scenes)
    {
        var type = ComponentType(c.TypeName, scenes);
        if (type == null) return $"no component {c.TypeName} in any scene";
        // Generic methods are left out because a script cannot name type arguments, and so are the
        // methods declared by object itself.
        var methods = type.GetMethods(BindingFlags.Instance | BindingFlags.Public)
            .Where(m => m.Name == c.Operation && !m.IsGenericMethodDefinition && m.DeclaringType != typeof(object))
            .ToList();
        if (methods.Count == 0) return $"{type.Name} has no public operation {c.Operation}";
        foreach (var m in methods)
        {
            var ps = m.GetParameters();
            // Optional parameters may be left off but not exceeded: guideTo with its one required
            // index is passed over for 0 arguments and for 2.
            if (c.Args.Count < ps.Count(p => !p.IsOptional) || c.Args.Count > ps.Length) continue;
            bool fits = true;
            for (int i = 0; i < c.Args.Count && fits; i++) fits = Fits(c.Args[i].Value, ps[i].ParameterType);
            if (fits) return null;
        }
        var first = methods[0].GetParameters();
        string takes = first.Length == 0 ? "no arguments" : "(" + string.Join(", ", first.Select(p => $"{p.ParameterType.Name} {p.Name}")) + ")";
        // When some overload accepts this many arguments the count is not to blame, so the values
        // are shown, as in not ("two"). Otherwise the number of arguments is the news, as in not 0
        // arguments.
        string given = c.Args.Count == 0 ? "0 arguments" : methods.Any(m => m.GetParameters().Length >= c.Args.Count && m.GetParameters().Count(p => !p.IsOptional) <= c.Args.Count)
            ? "(" + string.Join(", ", c.Args) + ")"
            : $"{c.Args.Count} arguments";
        return $"{type.Name}.{c.Operation} takes {takes}, not {given}";
    }

    /// <summary>
    /// Matches the kind of value the parser made with the parameter's type. A whole number arrives
    /// as a long and fits any listed number type or an enum; one with a fraction arrives as a
    /// double and fits only float, double, decimal or object.
    /// </summary>
    private static bool Fits(object value, Type target)
    {
        // A nullable parameter is judged by the type inside it, so int? takes what int takes.
        var t = Nullable.GetUnderlyingType(target) ?? target;
        bool number = t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(byte) || t == typeof(float) || t == typeof(double) || t == typeof(decimal);
        return value switch
        {
            string => t == typeof(string) || t.IsEnum || t == typeof(object),
            bool => t == typeof(bool) || t == typeof(object),
            long => number || t.IsEnum || t == typeof(object),
            double => t == typeof(float) || t == typeof(double) || t == typeof(decimal) || t == typeof(object),
            _ => false,
        };
    }

    /// <summary>
    /// Looks for a public instance field first, then for a readable property without an index under
    /// the same name, so turning a field into a property does not break a scenario.
    /// </summary>
    private static string? Field(ExpectFieldStep e, IReadOnlyList<Scene> scenes)
    {
        var type = ComponentType(e.TypeName, scenes);
        if (type == null) return $"no component {e.TypeName} in any scene";
        Type? valueType = type.GetField(e.Field, BindingFlags.Instance | BindingFlags.Public)?.FieldType;
        if (valueType == null && type.GetProperty(e.Field, BindingFlags.Instance | BindingFlags.Public) is { CanRead: true } prop && prop.GetIndexParameters().Length == 0)
            valueType = prop.PropertyType;
        if (valueType == null) return $"{type.Name} has no public field {e.Field}";
        bool isBool = valueType == typeof(bool);
        bool isNumber = valueType == typeof(int) || valueType == typeof(long) || valueType == typeof(short) || valueType == typeof(byte) || valueType == typeof(float) || valueType == typeof(double);
        // The member's type is judged before the compared value, so Araclar == 1 is told that it
        // is a GameObject[] and not that the 1 is wrong.
        if (!isBool && !isNumber) return $"{type.Name}.{e.Field} is a {valueType.Name}, not an int, float or bool";
        // The two kinds do not mix in either direction: a bool compared with 1 is refused, and so
        // is a number compared with true.
        if (isBool && e.Value is not bool) return $"{type.Name}.{e.Field} is a bool; compare it with true or false";
        if (isNumber && e.Value is bool) return $"{type.Name}.{e.Field} is a number; compare it with a number";
        return null;
    }
}
