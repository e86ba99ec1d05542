using System.Globalization;
using Curbside.Platform;

namespace Curbside.Boot;

/// <summary>Shows a slider's value in a label.</summary>
#pragma warning disable CS8981 // the scene knows this component by its lower-case name
public sealed class cevir : Component
#pragma warning restore CS8981
{
    public Slider cubuk = null!;
    public Text yazi = null!;

    public void buttontik()
    {
        yazi.text = Format(cubuk.value);
    }

    /// <summary>
    /// The general numeric format of a single: the shortest form with at most 7 significant digits,
    /// with the current culture's decimal separator (1 → "1", 1/3 → "0.3333333").
    /// Plain float.ToString() would give the round-trip form instead ("0.33333334").
    /// </summary>
    public static string Format(float value) => value.ToString("G7", CultureInfo.CurrentCulture);
}
