using Curbside.Drive;
using Curbside.Platform;

namespace Curbside.Tests.City;

/// <summary>The income label beside the money stays readable for as long as its text stands.</summary>
public sealed class IncomeLabelTests
{
    [Theory]
    [InlineData("+10000", false, 12.0)]
    [InlineData("+1000", true, 12.0)]
    [InlineData("-150", false, 3.5)]
    public void The_label_pops_in_and_stays_opaque_while_its_text_stands(string text, bool paused, double seconds)
    {
        using var w = new CityWorld();
        var label = w.Gm.GelirGiderText;
        label.text = text;
        w.Seconds(HudIncomeLabel.PopIn + 0.1);
        // Time stops only after the pop-in, so the paused row tests holding the label, not showing
        // it.
        if (paused) w.Engine.Time.TimeScale = 0f;
        for (double t = 0; t < seconds; t += 0.5)
        {
            w.Seconds(0.5);
            Assert.Equal(text, label.text);
            Assert.Equal(1f, label.color.A);
        }

        label.text = "";
        w.Seconds(0.1);
        Assert.Equal(0f, label.color.A);
    }

    [Fact]
    public void The_contrast_ratio_is_the_guidelines_own()
    {
        // the ends of the scale, and a grey that sits at 4.5 : 1 on white
        Assert.Equal(21f, UiContrast.Ratio(Color4.White, Color4.Black), 3);
        Assert.Equal(1f, UiContrast.Ratio(UiPalette.Accent, UiPalette.Accent), 3);
        Assert.Equal(4.54f, UiContrast.Ratio(Color4.Hex(0x767676), Color4.White), 2);
        // a half-see-through black over white is mid grey
        Assert.Equal(Color4.Hex(0x808080).R, UiContrast.Over(new Color4(0f, 0f, 0f, 0.5f), Color4.White).R, 2);
    }

    /// <summary>The sky's extremes: whatever lies behind the backing, it is between these.</summary>
    public static TheoryData<string, uint> Behind => new() { { "white sky", 0xFFFFFF }, { "black", 0x000000 }, { "noon blue", 0x8EC5EE } };

    [Theory]
    [MemberData(nameof(Behind))]
    public void The_label_reads_at_four_and_a_half_to_one_on_its_backing_over_anything(string what, uint behind)
    {
        using var w = new CityWorld();
        var label = w.Gm.GelirGiderText;
        var backing = label.GameObject.Parent!.GetComponent<Image>()!;
        label.text = "+10000";
        w.Seconds(HudIncomeLabel.PopIn + 0.1);
        // the backing shows with the label, at the palette's slate
        Assert.Equal(UiPalette.Slate, backing.color);
        var ground = UiContrast.Over(backing.color, Color4.Hex(behind));
        foreach (var ink in new[] { UiPalette.Income, UiPalette.Expense })
        {
            float ratio = UiContrast.Ratio(ink, ground);
            Assert.True(ratio >= UiContrast.Text, $"{what}: {ink} on its backing reads at {ratio:0.00} : 1");
        }
        // and goes with it
        label.text = "";
        w.Seconds(0.1);
        Assert.Equal(0f, backing.color.A);
    }
}
