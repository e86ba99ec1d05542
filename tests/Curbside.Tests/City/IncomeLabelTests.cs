/*
 * Checks that the income label is fully opaque once its pop-in is over, holds that while its text
 * stands, even with time stopped, and is transparent soon after the text is emptied.
 */
using Curbside.Drive;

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
}
