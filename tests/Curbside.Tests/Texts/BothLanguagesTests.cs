using Curbside.Garage;
using Curbside.Platform;
using Curbside.Tests.Fixtures;

namespace Curbside.Tests.Texts;

/// <summary>One language on every screen: every text the scenes show has its Turkish as well as its English.</summary>
public sealed class BothLanguagesTests
{
    private static readonly TextTable Turkish = TextTable.ForLanguage("tr");

    /// <summary>Texts that are a number and a unit symbol, written alike in both languages ("120 m").</summary>
    private static readonly HashSet<string> Units = ["city.turn_metres"];

    [Fact]
    public void Turkish_has_every_English_key_with_a_text_of_its_own_wording()
    {
        Assert.Contains("tr", TextTable.BuiltInLanguages());
        var missing = TextTable.English.Keys.Where(k => !Turkish.Has(k)).ToList();
        Assert.True(missing.Count == 0, "no Turkish for: " + string.Join(", ", missing));
        // the same words in both are names and numbers only
        var same = TextTable.English.Keys.Where(k => Turkish[k] == TextTable.English[k] && Turkish[k].Any(char.IsLower) && !k.StartsWith("truck.", StringComparison.Ordinal) && k != "game.title" && !Units.Contains(k)).ToList();
        Assert.True(same.Count == 0, "left in English: " + string.Join(", ", same));
    }

    [Fact]
    public void The_shop_names_all_hundred_items_in_both_languages()
    {
        int items = 0;
        foreach (var table in new[] { TextTable.English, Turkish })
            for (int c = 0; c < AksesuarKatalog.CategoryCount; c++)
            {
                var names = new HashSet<string>();
                for (int k = 1; k <= AksesuarKatalog.ItemCount(c); k++)
                {
                    string key = AksesuarKatalog.NameKey(c, k);
                    Assert.True(table.Has(key), $"{table.Language}: no {key}");
                    Assert.True(names.Add(table[key]), $"{table.Language}: {key} repeats another item's name");
                    items += AksesuarKatalog.TruckCount;
                }
                Assert.True(table.Has(AksesuarKatalog.CategoryKey(c)));
            }
        Assert.Equal(200, items);
    }

    /// <summary>Texts the game's rules quote as they stand, the same in every language.</summary>
    private static readonly HashSet<string> Quoted = ["Loading...", "Error! Data is not received"];

    private static IEnumerable<Text> AllTexts(Scene scene)
    {
        var list = new List<Text>();
        foreach (var root in scene.Roots) root.GetComponentsInChildren(list, includeInactive: true);
        return list;
    }

    [Theory]
    [InlineData(0, "tr")]
    [InlineData(1, "tr")]
    [InlineData(2, "tr")]
    [InlineData(0, "en")]
    [InlineData(2, "en")]
    public void A_scene_built_in_Turkish_shows_no_English_text(int scene, string language)
    {
        using var world = new GameWorld();
        world.Engine.UseLanguage(language);
        world.Load(scene);
        world.Frames(3);
        // open every panel, so texts set as they show are there too
        foreach (var t in AllTexts(world.Scene)) t.GameObject.Parent?.SetActive(true);
        world.Frames(2);

        var english = TextTable.English.Keys.Select(k => TextTable.English[k]).Where(t => t.Any(char.IsLetter) && !t.Contains('{')).ToHashSet();
        var turkish = Turkish.Keys.Select(k => Turkish[k]).ToHashSet();
        var shown = AllTexts(world.Scene).Select(t => t.text).Where(t => t.Length > 0).Distinct().ToList();
        Assert.NotEmpty(shown);
        var left = shown.Where(t => english.Contains(t) && !turkish.Contains(t) && !Quoted.Contains(t)).ToList();
        // built in English, the same look finds the English texts: the check reaches what the scene shows
        if (language == "en") Assert.True(left.Count > 5, "found only: " + string.Join(" | ", left));
        else Assert.True(left.Count == 0, "shown in English: " + string.Join(" | ", left));
    }
}

/// <summary>The steering sensitivity reads the same in the garage and the city, in the player's number format.</summary>
public sealed class SliderLabelTests
{
    [Theory]
    [InlineData("de-DE", "0,5")]
    [InlineData("en-US", "0.5")]
    [InlineData("tr-TR", "0,5")]
    public void The_city_s_sensitivity_label_is_formatted_like_the_garage_s(string culture, string shown)
    {
        var before = System.Globalization.CultureInfo.CurrentCulture;
        System.Globalization.CultureInfo.CurrentCulture = System.Globalization.CultureInfo.GetCultureInfo(culture);
        try
        {
            using var world = new GameWorld();
            world.Load(2);
            world.Frame();
            Assert.Equal(shown, world.Scene.Find("PauseCanvas/ControlsPanel/CevirSliderValue")!.GetComponent<Text>()!.text);
            world.Load(0);
            world.Frame();
            Assert.Equal(shown, world.Scene.Find("GarageCanvas/ControlsPanel/CevirSliderValue")!.GetComponent<Text>()!.text);
        }
        finally { System.Globalization.CultureInfo.CurrentCulture = before; }
    }
}
