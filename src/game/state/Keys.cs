namespace Curbside.State;

/// <summary>
/// Every key the game keeps in <see cref="SaveStore"/>, spelled exactly as the store knows it.
/// The identifiers are the keys themselves so that code reads like the store.
/// </summary>
public static class Keys
{
    // Shared by the whole game.

    /// <summary>The player's money; may fall below 0 after refuelling.</summary>
    public const string Para = "Para";

    /// <summary>Index 0..4 of the selected truck.</summary>
    public const string SeciliArac = "SeciliArac";

    // City drive.

    /// <summary>Bins in the truck's body, 0..10 (10 is a full load).</summary>
    public const string CopToplandi = "CopToplandi";

    /// <summary>The load count at the moment the truck entered the current bin's trigger.</summary>
    public const string CopToplandiHafiza = "CopToplandiHafiza";

    /// <summary>1 while the guided tutorial drive is to run or runs.</summary>
    public const string OgreticiMod = "OgreticiMod";

    // Garage and shop.

    /// <summary>1 once the first-launch money has been granted.</summary>
    public const string ilkacilis = "ilkacilis";

    /// <summary>1 when truck 1 is owned (truck 0 is always owned and has no key).</summary>
    public const string Arac1 = "Arac1";

    /// <summary>1 when truck 2 is owned.</summary>
    public const string Arac2 = "Arac2";

    /// <summary>1 when truck 3 is owned.</summary>
    public const string Arac3 = "Arac3";

    /// <summary>1 when truck 4 is owned.</summary>
    public const string Arac4 = "Arac4";

    /// <summary>Accessory category open in the shop: 0 exhaust, 1 bull bar, 2 sun visor.</summary>
    public const string GecerliParca = "GecerliParca";

    /// <summary>Item number chosen within the open category; 0 is the empty choice.</summary>
    public const string HangiParca = "HangiParca";

    /// <summary>Fitted exhaust, as an index into the exhaust model list (10 slots per truck).</summary>
    public const string GecerliEgzoz = "GecerliEgzoz";

    /// <summary>Fitted bull bar, as an index into the bull-bar model list (6 slots per truck).</summary>
    public const string GecerliKoruma = "GecerliKoruma";

    /// <summary>Fitted sun visor, as an index into the sun-visor model list (7 slots per truck).</summary>
    public const string GecerliGuneslik = "GecerliGuneslik";

    // Cross-promotion.

    /// <summary>Number of install rewards paid so far, 0..5.</summary>
    public const string moneyForDownload = "moneyForDownload";

    private static readonly string[] AracKeys = [Arac1, Arac2, Arac3, Arac4];

    /// <summary>Ownership key of truck 1..4 ("Arac1".."Arac4").</summary>
    /// <exception cref="ArgumentOutOfRangeException">Truck is not 1..4 (truck 0 has no key).</exception>
    public static string AracKey(int truck)
    {
        if ((uint)(truck - 1) >= (uint)AracKeys.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(truck), truck, "Only trucks 1 to 4 have an ownership key.");
        }
        return AracKeys[truck - 1];
    }

    // Accessory ownership: category word + truck digit + item digit, e.g. "Egzoz01", "Koruma45".
    private static readonly string[] CategoryWords = ["Egzoz", "Koruma", "Guneslik"];
    private static readonly int[] ItemCounts = [9, 5, 6];
    private const int TruckCount = 5;
    private const int SlotsPerTruck = 10; // item digits 0..9; slot 0 stays empty

    // Built once so the shop's per-frame lookups never allocate.
    private static readonly string?[] AksesuarTable = BuildAksesuarTable();

    private static string?[] BuildAksesuarTable()
    {
        var table = new string?[CategoryWords.Length * TruckCount * SlotsPerTruck];
        for (int category = 0; category < CategoryWords.Length; category++)
        {
            for (int truck = 0; truck < TruckCount; truck++)
            {
                for (int item = 1; item <= ItemCounts[category]; item++)
                {
                    table[(category * TruckCount + truck) * SlotsPerTruck + item] =
                        string.Concat(CategoryWords[category], ((char)('0' + truck)).ToString(), ((char)('0' + item)).ToString());
                }
            }
        }
        return table;
    }

    /// <summary>
    /// Ownership key of accessory <paramref name="item"/> of <paramref name="category"/> for
    /// <paramref name="truck"/>: category 0 "Egzoz" (items 1..9), 1 "Koruma" (1..5), 2 "Guneslik" (1..6),
    /// truck 0..4. (0,0,1) is "Egzoz01", (1,4,5) is "Koruma45".
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">An argument is outside its range; item 0 (nothing fitted) has no key.</exception>
    public static string Aksesuar(int category, int truck, int item)
    {
        if ((uint)category >= (uint)CategoryWords.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(category), category, "Accessory category must be 0 (exhaust), 1 (bull bar) or 2 (sun visor).");
        }
        if ((uint)truck >= TruckCount)
        {
            throw new ArgumentOutOfRangeException(nameof(truck), truck, "Truck must be 0 to 4.");
        }
        if (item < 1 || item > ItemCounts[category])
        {
            throw new ArgumentOutOfRangeException(nameof(item), item, $"Item of category {category} must be 1 to {ItemCounts[category]}.");
        }
        return AksesuarTable[(category * TruckCount + truck) * SlotsPerTruck + item]!;
    }
}
