namespace Curbside.State;

/// <summary>
/// Values that index the scenes' object lists must lie within those lists. The game's own writes never
/// leave them outside, but a store edited by hand or carried over from a broken build can; such a value
/// would end the scene start (and every later physics step) at the step that uses it. At launch each one
/// is brought back to its default, with a line in the log; every other key is left exactly as it is.
/// </summary>
public static class StoreRepair
{
    private static readonly (string Key, int Max)[] Indices =
    {
        (Keys.SeciliArac, 4),
        (Keys.GecerliEgzoz, 49),
        (Keys.GecerliKoruma, 29),
        (Keys.GecerliGuneslik, 34),
    };

    /// <summary>Resets out-of-range list indices to 0; returns one message per value changed.</summary>
    public static IReadOnlyList<string> RepairIndices(SaveStore store)
    {
        var messages = new List<string>();
        foreach (var (key, max) in Indices)
        {
            int v = store.getInt(key);
            if (v >= 0 && v <= max) continue;
            store.setInt(key, 0);
            messages.Add($"[store] \"{key}\" held {v}, outside 0..{max}; set back to 0");
        }
        return messages;
    }
}
