namespace Curbside.Tests.Promo;

/// <summary>
/// A short seeded slice of the promo fuzz run (the full run is tests/fuzz): generated replies and icon bodies
/// never throw out of the client, and every decode finishes (the bound only guards against a hang).
/// </summary>
public sealed class PromoFuzzTests
{
    [Theory]
    [InlineData(PromoFuzz.DefaultSeed)]
    [InlineData("slice-2")]
    public void Generated_replies_and_icon_bodies_never_escape_and_always_finish(string seed)
    {
        PromoFuzz.Report report = PromoFuzz.Run(seed, replies: 2000, images: 1500, bound: TimeSpan.FromSeconds(60));

        Assert.Empty(report.Failures);
        Assert.Equal((0, 0), (report.Escaped, report.OverBound));
        Assert.Equal(1500, report.Decoded + report.Refused);
        Assert.True(report.Decoded > 0 && report.Refused > 0 && report.ReachedDecoder > report.Decoded, report.ToString()); // both sides, and the decoder itself
    }

    [Fact]
    public async Task Generated_raw_responses_over_a_socket_never_escape_and_write_one_line_per_failure()
    {
        PromoFuzz.WireReport report = await PromoFuzz.RunWireAsync(PromoFuzz.DefaultSeed, count: 150);

        Assert.Empty(report.Failures);
        Assert.Equal(0, report.Escaped);
        Assert.True(report.Failed > 0 && report.Failed < report.Responses, report.ToString());
    }
}
