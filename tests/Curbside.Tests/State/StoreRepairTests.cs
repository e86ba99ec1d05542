/*
 * Checks that StoreRepair.RepairIndices sets a stored list index back to 0 when it is out of
 * range, returns one message for it, and leaves other values alone.
 */
using Curbside.State;

namespace Curbside.Tests.State;

public sealed class StoreRepairTests
{
    /// <summary>
    /// The pairs sit on the limits: for GecerliEgzoz 49 stays and 50 becomes 0. Negative values are
    /// out of range too.
    /// </summary>
    [Theory]
    [InlineData("SeciliArac", 7, 0)]
    [InlineData("SeciliArac", -1, 0)]
    [InlineData("SeciliArac", 4, 4)]
    [InlineData("GecerliEgzoz", 50, 0)]
    [InlineData("GecerliEgzoz", 49, 49)]
    [InlineData("GecerliKoruma", 30, 0)]
    [InlineData("GecerliKoruma", 29, 29)]
    [InlineData("GecerliGuneslik", 35, 0)]
    [InlineData("GecerliGuneslik", 34, 34)]
    [InlineData("GecerliGuneslik", int.MinValue, 0)]
    public void Out_of_range_list_indices_are_set_back_and_reported(string key, int stored, int expected)
    {
        using var dir = new TempFolder();
        using var store = SaveStore.Open(Path.Combine(dir.Root, "save.db"));
        store.setInt(key, stored);
        // Values that would fail an index check, so they show that only the indices are examined.
        store.setInt(Keys.Para, -149);
        store.setInt(Keys.OgreticiMod, 5);

        var messages = StoreRepair.RepairIndices(store);

        Assert.Equal(expected, store.getInt(key));
        Assert.Equal(stored == expected ? 0 : 1, messages.Count);
        if (messages.Count == 1) Assert.Contains($"\"{key}\" held {stored}", messages[0]);
        // nothing else is touched
        Assert.Equal(-149, store.getInt(Keys.Para));
        Assert.Equal(5, store.getInt(Keys.OgreticiMod));
    }
}
