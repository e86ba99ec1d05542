/*
 * Pins down how ParseApps turns a reply into app records, along with the store links, form fields
 * and reply text built beside it. The first five UTF-16 units are dropped, the rest is split at
 * "<->", and two or more pieces make a success. Each full triple of package, name and icon link
 * becomes one record. Most tests go through Parse, which pairs the result with the lines logged on
 * the way: the platform's name for each record, or one failure line.
 */
using Curbside.Promo;
using static Curbside.Promo.PromoProtocol;

namespace Curbside.Tests.Promo;

public class PromoProtocolTests
{
    /// <summary>
    /// Collects the log in a new list for each call, so a test sees only the lines of its own
    /// reply.
    /// </summary>
    private static (PromoAppsResult Result, List<string> Log) Parse(string? reply, myEnum platform = myEnum.Android)
    {
        var log = new List<string>();
        var result = ParseApps(reply, platform, DefaultAppStoreHost, log.Add);
        return (result, log);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]                       // what a failed connection yields
    [InlineData("APPS")]                   // shorter than the header
    [InlineData("APPS:")]                  // empty rest: one empty piece
    [InlineData("Service unavailable")]    // a plain message, no separator
    [InlineData("<html><body>502 Bad Gateway</body></html>")]
    public void Replies_without_a_separator_after_the_header_are_a_failed_fetch(string? reply)
    {
        // The HTML row contains both < and > but never "<->", so it stays one piece. A failure
        // gives an empty list, not null.
        var (result, log) = Parse(reply);

        Assert.False(result.Success);
        Assert.Empty(result.Apps);
        Assert.Equal(["Hata. Veriler çekilemedi"], log);
    }

    [Theory]
    // header + two pieces: success, no record
    [InlineData("APPS:a<->b", 0)]
    [InlineData("APPS:<->", 0)]
    [InlineData("APPS:p0<->n0<->i0", 1)]
    // seven, eight and nine pieces
    [InlineData("APPS:p0<->n0<->i0<->p1<->n1<->i1<->x", 2)]
    [InlineData("APPS:p0<->n0<->i0<->p1<->n1<->i1<->x<->y", 2)]
    [InlineData("APPS:p0<->n0<->i0<->p1<->n1<->i1<->p2<->n2<->i2", 3)]
    // a trailing separator adds one empty piece, ignored
    [InlineData("APPS:p0<->n0<->i0<->p1<->n1<->i1<->", 2)]
    public void Pieces_are_read_in_triples_and_leftovers_ignored(string reply, int records)
    {
        // The record count is the piece count divided by three, rounded down: eight pieces give
        // two records. "<->" alone makes two empty pieces, which is a success with no record and
        // differs from a failed fetch.
        var (result, log) = Parse(reply);

        Assert.True(result.Success);
        Assert.Equal(records, result.Apps.Count);
        Assert.Equal(Enumerable.Repeat("android", records), log);
        for (int k = 0; k < records; k++)
        {
            Assert.Equal($"p{k}", result.Apps[k].Package);
            Assert.Equal($"n{k}", result.Apps[k].DisplayName);
            Assert.Equal($"i{k}", result.Apps[k].IconLink);
            Assert.Equal($"market://details?id=p{k}", result.Apps[k].StoreLink);
        }
    }

    [Fact]
    public void The_header_is_skipped_unread_whatever_it_holds()
    {
        // The five header characters here are "<-><-", which contain a separator. Splitting before
        // dropping them would put an empty piece first and shift the record.
        var (result, _) = Parse("<-><-p0<->n0<->i0");

        Assert.True(result.Success);
        Assert.Equal(new PromoApp("p0", "market://details?id=p0", "n0", "i0"), Assert.Single(result.Apps));
    }

    [Fact]
    public void A_separator_right_after_the_header_shifts_every_field()
    {
        // The list now starts with an empty piece, so the seven pieces are "", p0, n0, i0, p1, n1,
        // i1. They form two triples, and i1 is left over.
        var (result, _) = Parse("APPS:<->p0<->n0<->i0<->p1<->n1<->i1");

        Assert.True(result.Success);
        Assert.Equal(2, result.Apps.Count);
        Assert.Equal(new PromoApp("", "market://details?id=", "p0", "n0"), result.Apps[0]);
        Assert.Equal(new PromoApp("i0", "market://details?id=i0", "p1", "n1"), result.Apps[1]);
    }

    [Fact]
    public void Empty_pieces_between_separators_are_kept()
    {
        // The pieces are p0, "", i0, "", n1, "". Discarding the empty ones would leave p0, i0, n1,
        // a single record with its fields mixed up.
        var (result, _) = Parse("APPS:p0<-><->i0<-><->n1<->");

        Assert.Equal(2, result.Apps.Count);
        Assert.Equal(new PromoApp("p0", "market://details?id=p0", "", "i0"), result.Apps[0]);
        Assert.Equal(new PromoApp("", "market://details?id=", "n1", ""), result.Apps[1]);
    }

    [Fact]
    public void Header_and_lengths_count_utf16_code_units()
    {
        // "😀" is two code units, so the header is "😀ABC" and the list starts at "p0".
        var (result, _) = Parse("😀ABCp0<->n0<->i0");

        // Counting the emoji as one character would take the "p" into the header and give "0".
        Assert.Equal("p0", Assert.Single(result.Apps).Package);
    }

    [Fact]
    public void Ios_records_link_to_the_app_store_page_and_log_ios()
    {
        // Calls ParseApps directly because Parse fixes the host, and this test needs to see its
        // own host in the links.
        var log = new List<string>();
        var result = ParseApps("APPS:123456789<->Bakery Bus<->http://x/0.png<->42<->Mail Van<->http://x/1.png",
            myEnum.iOS, "apps.example.test", log.Add);

        Assert.Equal(["ios", "ios"], log);
        Assert.Equal("https://apps.example.test/app/id123456789", result.Apps[0].StoreLink);
        Assert.Equal("https://apps.example.test/app/id42", result.Apps[1].StoreLink);
    }

    [Theory]
    [InlineData(myEnum.Android, "a&b=c d", "market://details?id=a&b=c d")]
    [InlineData(myEnum.iOS, "a&b=c d", "https://apps.apple.com/app/ida&b=c d")]
    [InlineData(myEnum.Android, "çöp/%20", "market://details?id=çöp/%20")]
    public void Packages_are_appended_to_store_links_unchanged(myEnum platform, string package, string link)
    {
        // Nothing is escaped or unescaped on the way: the ampersand, the space, ç and the literal
        // %20 all come out as they went in.
        Assert.Equal(link, StoreLink(platform, package));
    }

    [Fact]
    public void An_unset_app_store_host_falls_back_to_the_default()
    {
        Assert.Equal("https://apps.apple.com/app/id7", StoreLink(myEnum.iOS, "7", null));
    }

    [Fact]
    public void Request_fields_are_in_protocol_order()
    {
        Assert.Equal([new("Action", "getApps")], GetAppsFields());
        // The value is still raw at this stage; postForm does the escaping when it sends the
        // fields.
        Assert.Equal([new("Action", "clickApp"), new("package", "a&b=c d")], ClickAppFields("a&b=c d"));
    }

    [Fact]
    public void Formatted_replies_parse_back_to_the_same_records()
    {
        // The second app has an empty name, which must survive the round trip as an empty piece.
        var apps = new[] { ("p0", "Name zero", "http://h/0.png"), ("p1", "", "http://h/1.png") };

        var (result, _) = Parse(FormatApps("APPS:", apps));

        Assert.Equal(apps, result.Apps.Select(a => (a.Package, a.DisplayName, a.IconLink)));
        // With no apps the formatted text must still contain a separator, because a bare "APPS:"
        // parses as a failed fetch.
        var (empty, _) = Parse(FormatApps("APPS:", []));
        Assert.True(empty.Success);
        Assert.Empty(empty.Apps);
    }
}
