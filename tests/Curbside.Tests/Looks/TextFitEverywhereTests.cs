using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Curbside.Garage;
using Curbside.Platform;
using Curbside.Platform.Desktop;
using Curbside.Tests.Fixtures;
using Xunit.Abstractions;

namespace Curbside.Tests.Looks;

/// <summary>
/// Every text of both languages laid out in the control it is shown in, at the smallest, the usual and the largest
/// interface scale, with the interface font's own widths and the window's own layout rules (wrap, shrink, cut). A
/// text that has to be cut, wraps onto more lines than its control was made for, or shrinks below four fifths of
/// its size fails. Texts a scene shows as it is built are found by walking it with every panel open; texts set as
/// the game goes are laid out in their controls from the table below, with the longest arguments the game passes.
/// </summary>
public sealed class TextFitEverywhereTests(ITestOutputHelper output)
{
    private static readonly FontMetrics Font = FontMetrics.ForSystemFont()
        ?? throw new InvalidOperationException("no interface font on this system (install fonts-dejavu-core)");

    /// <summary>The longest money the labels are checked with: ten million less one.</summary>
    private const int Money = 9_999_999;

    /// <summary>Texts set while the game runs: the control each goes in (scene, path) and its keys.</summary>
    private static readonly (int Scene, string Path, string[] Keys)[] SetLater =
    [
        (0, "GarageCanvas/ParcalarPanel/Title", ["garage.accessories"]),
        (0, "KeysCanvas/KeysPanel/Window/KeyCamera/Name", ["action.look_back_toggle"]),
        (0, "GarageCanvas/SettingsPanel/TrafficButton/State", ["garage.traffic_off", "garage.traffic_few", "garage.traffic_many"]),
        (0, "GarageCanvas/SettingsPanel/FrameCapButton/State", ["garage.frame_cap_vsync", "garage.frame_cap", "garage.frame_cap_none"]),
        (0, "GarageCanvas/SettingsPanel/AntiAliasingButton/State", ["garage.anti_aliasing_on", "garage.anti_aliasing_off"]),
        (0, "GarageCanvas/SettingsPanel/BannerToggle/State", ["garage.on", "garage.off"]),
        (0, "GarageCanvas/SettingsPanel/LookBackButton/State", ["garage.look_back_hold", "garage.look_back_toggle"]),
        (0, "GarageCanvas/TruckTitle/TruckName", ["garage.truck_title"]),
        (0, "GarageCanvas/ParcalarPanel/KutuGrid/Kutu1/Price", ["garage.owned", "garage.price"]),
        (0, "KeysCanvas/KeysPanel/Window/Status", ["keys.hint", "keys.waiting", "keys.bound", "keys.swapped", "keys.taken", "keys.reset_done"]),
        (0, "PromoCanvas/dfmPanel/Window/moneyText", ["promo.free_money_header", "promo.free_money_next_one", "promo.free_money_next_many", "promo.free_money_all_paid"]),
        (2, "MapCanvas/TurnCue/TurnCuePanel/TurnDistance", ["city.turn_now", "city.turn_metres"]),
        (2, "HUD/Objective/ObjectiveText", ["city.objective.find_bin", "city.objective.depot", "city.objective.refuel"]),
        (2, "HUD/TutorialPanel1/Text", ["city.tutorial.full", "city.tutorial.full_no_route"]),
    ];

    /// <summary>Texts drawn outside the scenes' interface: the window's title, notices and message box (they wrap freely), console lines.</summary>
    private static readonly string[] OutsideScenes = ["game.title", "save.", "second_copy.", "notice.store_link"];

    public static TheoryData<string, float> Cases()
    {
        var data = new TheoryData<string, float>();
        foreach (var lang in new[] { "en", "tr" })
            foreach (var scale in new[] { 0.75f, 1f, 1.5f })
                data.Add(lang, scale);
        return data;
    }

    /// <summary>A text in its control, as the window lays it out (window of the reference size: canvas pixels are window pixels).</summary>
    private sealed record Placed(string Where, string Text, Vector4 Box, float Size, bool Bold, Vector4? Button, float ButtonScale, bool OnlyText);

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_text_fits_its_control_in_both_languages_at_every_scale(string language, float scale)
    {
        var table = language == "en" ? TextTable.English : TextTable.ForLanguage(language);
        var placed = Walk(language, scale, table);
        var problems = placed.Select(Check).OfType<string>().Distinct().ToList();
        // every key is checked somewhere: in a control it was found in, in a control it is set in later, or drawn outside
        var shown = placed.Select(p => p.Text).ToHashSet();
        var later = SetLater.SelectMany(s => s.Keys).ToHashSet();
        foreach (var key in table.Keys)
        {
            if (later.Contains(key) || OutsideScenes.Any(o => key.StartsWith(o, StringComparison.Ordinal))) continue;
            if (key.StartsWith("truck.", StringComparison.Ordinal)) continue; // in the truck's title, set later
            var re = new Regex("^" + Regex.Replace(Regex.Escape(table[key]), @"\\\{\d+}", ".+") + "$");
            if (!shown.Any(t => re.IsMatch(t))) problems.Add($"{key}: shown in no control the check knows (\"{table[key]}\")");
        }
        foreach (var p in problems) output.WriteLine(p);
        Assert.True(problems.Count == 0, $"{problems.Count} texts do not fit ({language}, {scale:0%}):\n" + string.Join("\n", problems));
    }

    private static string? Check(Placed p)
    {
        var lines = new List<TextLine>();
        var box = LabelLayout.Inside(p.Box, p.Button, p.ButtonScale);
        float size = LabelLayout.Fit(p.Text, box, p.Size, 1f, wrap: true, (s, ch) => Font.Advance(s, p.Bold, ch), lines);
        // a button's caption (its only text, as high as the button) is one line; any other label (a row's name beside
        // its values, a card's name under its picture), as many as it is high for
        int made = 1;
        bool caption = p.Button is { } b && p.Box.W >= b.W - 1f && p.OnlyText;
        while (!caption && TextLayout.BlockHeight(made + 1, p.Size) <= box.W + 0.5f) made++;
        string shown = string.Join(" / ", lines.Select(l => p.Text.Substring(l.Start, l.Length) + (l.Ellipsis ? "…" : "")));
        if (lines.Any(l => l.Ellipsis)) return $"{p.Where}: cut: \"{shown}\" in {box.Z:0}×{box.W:0}";
        if (lines.Count > made) return $"{p.Where}: wraps onto {lines.Count} lines (made for {made}): \"{shown}\" in {box.Z:0}×{box.W:0}";
        if (size < p.Size * 0.8f - 0.01f) return $"{p.Where}: shrinks to {size / p.Size:0%}: \"{p.Text}\" in {box.Z:0}×{box.W:0}";
        return null;
    }

    private static List<Placed> Walk(string language, float scale, TextTable table)
    {
        var all = new List<Placed>();
        var culture = table.Culture;
        string F(string key, params object[] args) => string.Format(culture, table[key], args);
        foreach (int index in new[] { 0, 1, 2 })
        {
            using var world = new GameWorld();
            world.Engine.UseLanguage(language);
            world.Engine.UiScaleSetting = scale;
            world.Set("Para", Money);
            world.Load(index);
            // the loading screen moves on to the city by itself: it is looked at as it is built
            if (index != 1) world.Frames(3);
            var texts = new List<Text>();
            foreach (var root in world.Scene.Roots) root.GetComponentsInChildren(texts, includeInactive: true);
            foreach (var t in texts) t.GameObject.Parent?.SetActive(true);
            if (index != 1) world.Frames(2);
            foreach (var t in texts) Add(t, t.text, world.Scene.Name);
            if (index == 0)
            {
                // every category's item names in the shop's cards
                var card = world.Scene.Find("GarageCanvas/ParcalarPanel/KutuGrid/Kutu1/Name")!.GetComponent<Text>()!;
                for (int c = 0; c < AksesuarKatalog.CategoryCount; c++)
                    for (int k = 1; k <= AksesuarKatalog.ItemCount(c); k++) Add(card, table[AksesuarKatalog.NameKey(c, k)], "MainMenu");
            }
            foreach (var (scene, path, keys) in SetLater)
            {
                if (scene != index) continue;
                var t = world.Scene.Find(path)?.GetComponent<Text>() ?? throw new InvalidOperationException($"no text at {path}");
                foreach (var key in keys)
                    foreach (var text in Longest(key))
                        Add(t, text, world.Scene.Name);
            }
        }
        return all;

        // the longest arguments each text is given
        IEnumerable<string> Longest(string key)
        {
            string action = table.Keys.Where(k => k.StartsWith("action.", StringComparison.Ordinal)).Select(k => table[k]).MaxBy(s => s.Length) ?? "";
            const string keyName = "Right Shift";
            switch (key)
            {
                case "garage.frame_cap": yield return F(key, 1000); break;
                case "garage.price": yield return F(key, 99999); break;
                case "garage.truck_title":
                    for (int i = 0; i < 5; i++) yield return F(key, table["truck." + i.ToString(CultureInfo.InvariantCulture)], 5, 5);
                    break;
                case "keys.waiting": yield return F(key, action); break;
                case "keys.bound": yield return F(key, action, keyName); break;
                case "keys.swapped": yield return F(key, keyName, action, action, keyName); break;
                case "keys.taken": yield return F(key, keyName, action, action); break;
                case "promo.free_money_header": yield return F(key, 500); break;
                case "promo.free_money_next_one": yield return F(key, 500, 1); break;
                case "promo.free_money_next_many": yield return F(key, 500, 4); break;
                case "city.turn_metres": yield return F(key, 2000); break;
                case "city.objective.find_bin": yield return F(key, 10, 10); break;
                case "city.tutorial.full": yield return F(key, keyName); break;
                default: yield return table[key]; break;
            }
        }

        void Add(Text t, string text, string scene)
        {
            if (string.IsNullOrEmpty(text) || t.GameObject.GetComponent<RectTransform>() is not { } rt) return;
            var box = rt.Placed(out float es);
            Vector4? button = null;
            float bs = 1f;
            bool only = true;
            for (var o = t.GameObject; o != null; o = o.Parent)
                if (o.GetComponent<Button>() != null && o.GetComponent<RectTransform>() is { } brt)
                {
                    button = brt.Placed(out bs);
                    var inside = new List<Text>();
                    o.GetComponentsInChildren(inside, includeInactive: true);
                    only = inside.Count(x => x.GameObject.ActiveSelf) <= 1;
                    break;
                }
            all.Add(new Placed($"{scene}:{t.GameObject.Path}", text, box, t.FontSize * es, t.Bold, button, bs, only));
        }
    }
}
