/*
 * Checks how AdUnitIds.Load judges a JSON file holding three ad unit ids. Most cases write their
 * text into a temporary folder, load it and inspect the result, which carries either the ids or an
 * error. Bad input is expected to come back as a message, so the tests look for fragments of that
 * text instead of catching exceptions. The last test loads the file at the default path.
 */
using System.Text.Json;
using Curbside.Platform.Ads;
using static Curbside.Tests.Ads.AdTestKit;

namespace Curbside.Tests.Ads;

public sealed class AdUnitIdsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so cases do not share a folder.
    /// </summary>
    private readonly string _dir = TempDir();

    public void Dispose()
    {
        // An IOException during clean-up leaves the folder behind rather than failing a test that
        // has passed.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private string Write(string text)
    {
        string path = Path.Combine(_dir, AdUnitIds.FileName);
        File.WriteAllText(path, text);
        return path;
    }

    private static string Json(string entry, object? value)
    {
        // Starts from three valid entries and changes one, so an error can be traced to the entry
        // under test.
        var all = new Dictionary<string, object?>
        {
            ["Rewardid"] = RewardedUnit,
            ["interstitialid"] = InterstitialUnit,
            ["bannerid"] = BannerUnit,
        };
        if (value is null)
            all.Remove(entry);
        else
            all[entry] = value;
        return JsonSerializer.Serialize(all);
    }

    /// <summary>
    /// The valid form is 16 digits, a slash and 10 digits after the prefix. In .NET patterns, \d
    /// also accepts the Arabic digits and $ also matches before a final newline, so those rows
    /// catch a check that is too loose.
    /// </summary>
    public static TheoryData<string, object?, string?> Cases => new()
    {
        // entry, value (null: left out), expected fragment of the error (null: valid)
        { "bannerid", "ca-app-pub-1234567890123456/1234567890", null },
        { "Rewardid", "0000000000000000/0000000001", "\"Rewardid\"" },
        { "interstitialid", "ca-app-pub-000000000000000/0000000002", "\"interstitialid\"" },
        { "bannerid", "ca-app-pub-00000000000000000000000003", "\"bannerid\"" },
        { "bannerid", "", "\"bannerid\"" },
        { "bannerid", "ca-app-pub-0000000000000000/000000003", "\"bannerid\"" },
        { "bannerid", "ca-app-pub-0000000000000000/0000000003\n", "\"bannerid\"" },
        { "Rewardid", "ca-app-pub-٠٠٠٠٠٠٠٠٠٠٠٠٠٠٠٠/0000000001", "\"Rewardid\"" },
        { "Rewardid", " ca-app-pub-0000000000000000/0000000001", "\"Rewardid\"" },
        { "interstitialid", 12345, "must be a text" },
        { "interstitialid", null, "\"interstitialid\" is missing" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_entry_is_checked_against_the_unit_id_form(string entry, object? value, string? error)
    {
        var result = AdUnitIds.Load(Write(Json(entry, value)));

        if (error is null)
        {
            Assert.True(result.Success, result.Error);
            // Compares with Banner, so a row expecting success must change bannerid.
            Assert.Equal(value, result.Ids!.Banner);
            Assert.Equal(RewardedUnit, result.Ids.Rewarded);
            Assert.Equal(InterstitialUnit, result.Ids.Interstitial);
        }
        else
        {
            Assert.False(result.Success);
            Assert.Null(result.Ids);
            Assert.Contains(error, result.Error);
        }
    }

    [Theory]
    [InlineData("{ \"Rewardid\": ", "not valid JSON")]
    [InlineData("", "not valid JSON")]
    [InlineData("[\"ca-app-pub-0000000000000000/0000000001\"]", "one JSON object")]
    public void A_damaged_file_gives_a_message_not_an_exception(string text, string error)
    {
        var result = AdUnitIds.Load(Write(text));

        Assert.False(result.Success);
        Assert.Contains(error, result.Error);
    }

    [Fact]
    public void A_missing_file_gives_a_message_naming_it()
    {
        // The folder is missing as well as the file, which .NET reports with a different exception
        // from a missing file alone.
        string path = Path.Combine(_dir, "nowhere", AdUnitIds.FileName);

        var result = AdUnitIds.Load(path);

        Assert.False(result.Success);
        Assert.Contains(path, result.Error);
        Assert.Contains("not found", result.Error);
    }

    [Fact]
    public void The_file_shipped_with_the_build_is_valid()
    {
        var result = AdUnitIds.Load(AdUnitIds.DefaultPath);

        Assert.True(result.Success, result.Error);
        Assert.Equal(3, new[] { result.Ids!.Rewarded, result.Ids.Interstitial, result.Ids.Banner }.Distinct().Count());
    }
}
