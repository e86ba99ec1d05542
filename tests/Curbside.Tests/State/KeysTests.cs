/*
 * Pins the exact strings under which values are saved, since a changed key would no longer find
 * the values in existing saves. The constants are compared with written-out words, and the two key
 * builders, AracKey and Aksesuar, are checked for their results and for the arguments they refuse.
 */
using Curbside.State;

namespace Curbside.Tests.State;

public class KeysTests
{
    [Fact]
    public void Catalogue_constants_are_the_stored_words()
    {
        // Written as literals so that renaming a constant cannot change both sides at once. The
        // two arrays are compared position by position, so a new key must go in the same place in
        // both.
        string[] expected =
        [
            "Para", "SeciliArac", "CopToplandi", "CopToplandiHafiza", "OgreticiMod", "ilkacilis",
            "Arac1", "Arac2", "Arac3", "Arac4", "GecerliParca", "HangiParca",
            "GecerliEgzoz", "GecerliKoruma", "GecerliGuneslik", "moneyForDownload",
        ];
        string[] actual =
        [
            Keys.Para, Keys.SeciliArac, Keys.CopToplandi, Keys.CopToplandiHafiza, Keys.OgreticiMod, Keys.ilkacilis,
            Keys.Arac1, Keys.Arac2, Keys.Arac3, Keys.Arac4, Keys.GecerliParca, Keys.HangiParca,
            Keys.GecerliEgzoz, Keys.GecerliKoruma, Keys.GecerliGuneslik, Keys.moneyForDownload,
        ];
        Assert.Equal(expected, actual);
    }

    [Theory]
    [InlineData(1, "Arac1")]
    [InlineData(2, "Arac2")]
    [InlineData(3, "Arac3")]
    [InlineData(4, "Arac4")]
    public void AracKey_names_the_truck_ownership_key(int truck, string key) => Assert.Equal(key, Keys.AracKey(truck));

    /// <summary>
    /// Truck 0 is refused here although Aksesuar accepts it: AracKey takes 1 to 4, Aksesuar 0 to 4.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    [InlineData(-1)]
    [InlineData(int.MinValue)]
    public void AracKey_rejects_trucks_without_a_key(int truck) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => Keys.AracKey(truck));

    /// <summary>
    /// The category picks the word, then the truck and item digits follow: category 1, truck 4,
    /// item 5 gives "Koruma45". Trucks count from 0, items from 1.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1, "Egzoz01")]
    [InlineData(0, 0, 9, "Egzoz09")]
    [InlineData(0, 2, 3, "Egzoz23")]
    [InlineData(0, 4, 9, "Egzoz49")]
    [InlineData(1, 0, 1, "Koruma01")]
    [InlineData(1, 1, 5, "Koruma15")]
    [InlineData(1, 4, 5, "Koruma45")]
    [InlineData(2, 0, 1, "Guneslik01")]
    [InlineData(2, 3, 6, "Guneslik36")]
    [InlineData(2, 4, 6, "Guneslik46")]
    public void Aksesuar_builds_the_catalogue_key(int category, int truck, int item, string key) =>
        Assert.Equal(key, Keys.Aksesuar(category, truck, item));

    /// <summary>
    /// Nine, five and six items make 20 for each of the five trucks, so 100 keys in all.
    /// </summary>
    [Fact]
    public void Aksesuar_gives_the_100_catalogue_keys()
    {
        // Word, item count: 45 exhausts, 25 bull bars, 30 sun visors.
        (string Word, int Items)[] categories = [("Egzoz", 9), ("Koruma", 5), ("Guneslik", 6)];
        var keys = new List<string>();
        for (int category = 0; category < categories.Length; category++)
        {
            for (int truck = 0; truck <= 4; truck++)
            {
                for (int item = 1; item <= categories[category].Items; item++)
                {
                    string key = Keys.Aksesuar(category, truck, item);
                    Assert.Equal($"{categories[category].Word}{truck}{item}", key);
                    // Assert.Same compares references: a second call must return the same string
                    // object, not an equal new one.
                    Assert.Same(key, Keys.Aksesuar(category, truck, item));
                    keys.Add(key);
                }
            }
        }
        Assert.Equal(100, keys.Count);
        // The total alone would not reveal two combinations that share a key and so overwrite each
        // other's value.
        Assert.Equal(100, keys.Distinct(StringComparer.Ordinal).Count());
    }

    /// <summary>
    /// The highest item depends on the category: item 6 is refused in category 1, which has five,
    /// but is valid in category 2.
    /// </summary>
    [Theory]
    [InlineData(-1, 0, 1)]
    [InlineData(3, 0, 1)]
    [InlineData(0, -1, 1)]
    [InlineData(0, 5, 1)]
    [InlineData(0, 0, 0)]
    [InlineData(0, 0, 10)]
    [InlineData(1, 0, 6)]
    [InlineData(2, 0, 7)]
    [InlineData(2, 4, -1)]
    public void Aksesuar_rejects_arguments_outside_the_catalogue(int category, int truck, int item) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => Keys.Aksesuar(category, truck, item));
}
