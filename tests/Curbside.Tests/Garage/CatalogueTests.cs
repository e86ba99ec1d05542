/*
 * Checks the arithmetic of the accessory catalogue: the ownership key, model index, price and
 * price label that AksesuarKatalog works out from a category, a truck and an item number. Items
 * builds the expected values from tables of its own, so the first theory compares two separate
 * calculations, and the named examples repeat a few of them as literals. The other tests hold the
 * edges: the empty slot 0, the joins between blocks, the array lengths, and numbers outside the
 * ranges.
 */
using Curbside.Garage;
using Curbside.State;

namespace Curbside.Tests.Garage;

public class CatalogueTests
{
    public static TheoryData<int, int, int, string, int, int> Items()
    {
        var data = new TheoryData<int, int, int, string, int, int>();
        string[] words = ["Egzoz", "Koruma", "Guneslik"];
        // Each block is one larger than the item count below it, because a truck's block starts
        // with its empty slot. Nine exhausts need ten places, so truck 2's exhaust 3 is at 10 * 2
        // + 3 = 23.
        int[] blocks = [10, 6, 7];
        int[] counts = [9, 5, 6];
        // every row of the three tables: truck t's items 1..n at block·t + k, keys word+t+k
        for (int c = 0; c < 3; c++)
            for (int t = 0; t < 5; t++)
                for (int k = 1; k <= counts[c]; k++)
                    data.Add(c, t, k, $"{words[c]}{t}{k}", blocks[c] * t + k, k * 1000);
        return data;
    }

    [Theory]
    [MemberData(nameof(Items))]
    public void Every_item_has_its_key_model_index_and_price(int category, int truck, int item, string key, int index, int price)
    {
        Assert.Equal(key, AksesuarKatalog.OwnershipKey(category, truck, item));
        Assert.Equal(index, AksesuarKatalog.ModelIndex(category, truck, item));
        Assert.Equal(price, AksesuarKatalog.Price(item));
        Assert.Equal("$" + price, AksesuarKatalog.PriceLabel(item));
    }

    [Theory]
    [InlineData(0, 2, 3, "Egzoz23", 23, 3000)]
    [InlineData(1, 1, 1, "Koruma11", 7, 1000)]
    [InlineData(2, 4, 6, "Guneslik46", 34, 6000)]
    [InlineData(1, 4, 5, "Koruma45", 29, 5000)]
    [InlineData(0, 0, 1, "Egzoz01", 1, 1000)]
    public void The_named_examples(int category, int truck, int item, string key, int index, int price)
    {
        Assert.Equal(key, AksesuarKatalog.OwnershipKey(category, truck, item));
        Assert.Equal(index, AksesuarKatalog.ModelIndex(category, truck, item));
        Assert.Equal(price, AksesuarKatalog.Price(item));
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(0, 1, 10)]
    [InlineData(0, 4, 40)]
    [InlineData(1, 1, 6)]
    [InlineData(1, 4, 24)]
    [InlineData(2, 3, 21)]
    [InlineData(2, 4, 28)]
    public void Item_0_is_the_trucks_empty_slot(int category, int truck, int slot)
    {
        // ModelIndex accepts item 0 although IsItem refuses it. The result is block * truck alone,
        // such as 7 * 3 = 21 for truck 3's sun visors.
        Assert.Equal(slot, AksesuarKatalog.ModelIndex(category, truck, 0));
    }

    [Fact]
    public void Blocks_follow_each_other_and_fill_the_arrays_exactly()
    {
        // the slot after truck 0's last bull bar is truck 1's empty slot
        Assert.Equal(AksesuarKatalog.ModelIndex(1, 0, 5) + 1, AksesuarKatalog.ModelIndex(1, 1, 0));
        // Five trucks times blocks of 10, 6 and 7. The last index must be one less than the
        // length, as 34 is for the 35 sun visor slots.
        Assert.Equal(new[] { 50, 30, 35 }, Enumerable.Range(0, 3).Select(AksesuarKatalog.ArrayLength));
        Assert.Equal(34, AksesuarKatalog.ModelIndex(2, 4, 6));   // the last slot of the sun visors
        Assert.Equal(new[] { Keys.GecerliEgzoz, Keys.GecerliKoruma, Keys.GecerliGuneslik }, Enumerable.Range(0, 3).Select(AksesuarKatalog.FittedKey));
        // Five trucks times 9 + 5 + 6 items. A generator that yielded fewer rows would otherwise
        // let the theory pass on less.
        Assert.Equal(100, Items().Count());
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(0, 10)]
    [InlineData(1, 6)]
    [InlineData(2, 7)]
    [InlineData(3, 1)]
    [InlineData(-1, 1)]
    public void Outside_the_catalogue_there_is_no_item_and_no_key(int category, int item)
    {
        Assert.False(AksesuarKatalog.IsItem(category, item));
        // Truck 0 is valid, so the exception can only come from the category or the item.
        Assert.Throws<ArgumentOutOfRangeException>(() => AksesuarKatalog.OwnershipKey(category, 0, item));
    }

    [Fact]
    public void An_unknown_category_has_no_block()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => AksesuarKatalog.ModelIndex(3, 0, 1));
        Assert.Throws<ArgumentOutOfRangeException>(() => AksesuarKatalog.BlockSize(-1));
    }
}
