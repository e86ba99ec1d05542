using System.Globalization;
using Curbside.State;

namespace Curbside.Garage;

/// <summary>
/// The accessory catalogue: three categories (0 exhaust, 1 bull bar, 2 sun visor), each with a block
/// of model slots per truck whose first slot means "nothing fitted". The garage and the city lay out
/// their Egzozlar, Korumalar and Guneslikler arrays by these blocks, so one fitted index names the
/// same model in both scenes.
/// </summary>
public static class AksesuarKatalog
{
    public const int Egzoz = 0;
    public const int Koruma = 1;
    public const int Guneslik = 2;
    public const int CategoryCount = 3;
    public const int TruckCount = 5;

    private static readonly int[] BlockSizes = [10, 6, 7];
    private static readonly int[] ItemCounts = [9, 5, 6];
    private static readonly string[] FittedKeys = [Keys.GecerliEgzoz, Keys.GecerliKoruma, Keys.GecerliGuneslik];

    /// <summary>Model slots per truck in the category's array (10, 6, 7).</summary>
    public static int BlockSize(int category) => BlockSizes[CheckCategory(category)];

    /// <summary>Items a truck offers in the category (9, 5, 6); item numbers run from 1 to this.</summary>
    public static int ItemCount(int category) => ItemCounts[CheckCategory(category)];

    /// <summary>Length of the category's model array over all trucks (50, 30, 35).</summary>
    public static int ArrayLength(int category) => BlockSize(category) * TruckCount;

    /// <summary>The store key holding the category's fitted model index.</summary>
    public static string FittedKey(int category) => FittedKeys[CheckCategory(category)];

    /// <summary>Whether <paramref name="item"/> is a sellable item number of the category (1 to its item count).</summary>
    public static bool IsItem(int category, int item) => IsCategory(category) && item >= 1 && item <= ItemCounts[category];

    public static bool IsCategory(int category) => category >= 0 && category < CategoryCount;

    /// <summary>
    /// Model index of item <paramref name="item"/> of <paramref name="truck"/>: block size × truck + item;
    /// item 0 gives the truck's empty slot. Truck and item are not checked: the array the index is used on is.
    /// </summary>
    public static int ModelIndex(int category, int truck, int item) => BlockSize(category) * truck + item;

    /// <summary>Ownership key: category word, truck digit, item digit ("Egzoz23", "Koruma45"). Items 1 to the item count only.</summary>
    public static string OwnershipKey(int category, int truck, int item) => Keys.Aksesuar(category, truck, item);

    /// <summary>Price of item <paramref name="item"/>, the same in every category and truck: item × 1000.</summary>
    public static int Price(int item) => item * 1000;

    /// <summary>The price as the shop shows it: "$3000".</summary>
    public static string PriceLabel(int item) => "$" + Price(item).ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The text key of an item's shop name ("accessory.exhaust.3"); item 0 is the empty box ("None"). The same item
    /// number is the same model on every truck, so it carries the same name: 20 names cover the 100 items.
    /// </summary>
    public static string NameKey(int category, int item) =>
        item == 0 ? "garage.no_accessory" : $"accessory.{CategoryWords[CheckCategory(category)]}.{item}";

    /// <summary>The text key of a category's name, for the shop's header ("garage.exhaust").</summary>
    public static string CategoryKey(int category) => $"garage.{CategoryNames[CheckCategory(category)]}";

    private static readonly string[] CategoryWords = ["exhaust", "bull_bar", "visor"];
    private static readonly string[] CategoryNames = ["exhaust", "bull_bar", "visor"];

    private static int CheckCategory(int category) =>
        IsCategory(category)
            ? category
            : throw new ArgumentOutOfRangeException(nameof(category), category, "Accessory category must be 0 (exhaust), 1 (bull bar) or 2 (sun visor).");
}
