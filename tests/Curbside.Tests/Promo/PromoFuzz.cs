/*
 * Feeds generated bad input to the promo client and reports what broke instead of stopping at the
 * first failure. Run works in memory: it sends reply bodies through the charset handling and
 * parser, then icon bodies through the check and decoder. RunWireAsync serves raw HTTP responses
 * from a loopback peer and fetches each with postForm and getImage. Both turn the seed text into a
 * PCG stream and draw from the static generators. Any change to those generators, their weights or
 * the arrays behind them changes what an old seed or replay text produces.
 */
using System.Diagnostics;
using System.Text;
using CsCheck;
using Curbside.Platform.Net;
using Curbside.Promo;

namespace Curbside.Tests.Promo;

/// <summary>
/// Generated hostile input for the promo client: catalogue replies (bytes, with the charset their content type
/// names) through the charset handling and the reply parser, and icon bodies (real images cut, flipped, spliced
/// and patched, and plain noise) through the image check and decoder. Every input comes from one seeded PCG
/// stream, so a failure is replayed from the seed and the iteration number it reports.
/// </summary>
internal static class PromoFuzz
{
    /// <summary>
    /// Any text works as a seed, since it is hashed. This one only fixes the default run.
    /// </summary>
    public const string DefaultSeed = "promo-fuzz-1";

    /// <summary>What one run found.</summary>
    public sealed record Report(string Seed, int Replies, int Images, int Decoded, int Refused, int ReachedDecoder,
        int Escaped, int OverBound, double SlowestDecodeMs, IReadOnlyList<string> Failures)
    {
        /// <summary>
        /// Each image ends as decoded, refused, past the bound or escaped, so these add up to the
        /// image count once escapes from replies are set aside. The failure texts are not printed
        /// here, so a caller has to list them itself.
        /// </summary>
        public override string ToString() =>
            $"seed '{Seed}': {Replies} replies and {Images} image bodies; {ReachedDecoder} passed the structure check " +
            $"and reached the decoder; {Decoded} decoded, {Refused} refused; " +
            $"{Escaped} exceptions escaped, {OverBound} decodes past the bound; slowest decode {SlowestDecodeMs:0.0} ms";
    }

    /// <summary>
    /// Charset names as a server might send them: known ones, quoted ones, aliases, numbers,
    /// blanks, an overlong one and ones with odd characters. They are picked by index, so adding
    /// one shifts what a seed gives.
    /// </summary>
    private static readonly string[] CharSets =
    [
        "utf-8", "UTF-8", "\"utf-8\"", "'utf-8'", "utf-7", "UTF7", "unicode-1-1-utf-7", "csUnicode11UTF7",
        "x-unicode20utf7", "utf-16", "utf-16be", "utf-32", "utf-32be", "windows-1254", "iso-8859-9", "iso-2022-jp",
        "shift_jis", "gb18030", "ibm037", "x-made-up", "", " ", "\"", "\"\"", "utf-8; q=1", "65000", "cp65000",
        "latin1", "us-ascii", new string('x', 300), "utf-8\0", "ütf-8",
    ];

    /// <summary>
    /// The weights add up to ten, so a piece is a whole separator two times in ten. The broken
    /// halves put text that is nearly a separator in front of the parser.
    /// </summary>
    private static readonly Gen<string> Piece = Gen.Frequency(
        (4, Gen.String[0, 24]),
        (2, Gen.Const("<->")),
        (1, Gen.Const("<-")),
        (1, Gen.Const("->")),
        (1, Gen.Const("http://127.0.0.1:1/i.png")),
        (1, Gen.Char.Array[0, 8].Select(c => new string(c))));

    /// <summary>
    /// Half of the texts are properly joined pieces behind a random head, so records do get parsed.
    /// A third have separators only where a piece happens to be one, and the rest is noise.
    /// </summary>
    private static readonly Gen<string> ReplyText = Gen.Frequency(
        (3, Gen.Select(Gen.String[0, 8], Piece.Array[0, 40], (head, pieces) => head + string.Join("<->", pieces))),
        (2, Piece.Array[0, 60].Select(p => string.Concat(p))),
        (1, Gen.String[0, 400]));

    /// <summary>
    /// Drawn independently of the charset that Replies names, so bytes and declared charset often
    /// disagree.
    /// </summary>
    private static readonly Gen<Encoding> SendEncoding = Gen.OneOf(
        Gen.Const(Encoding.UTF8), Gen.Const(Encoding.Unicode), Gen.Const(Encoding.BigEndianUnicode),
        Gen.Const(Encoding.UTF32), Gen.Const(Encoding.Latin1), Gen.Const(Encoding.ASCII));

    /// <summary>A reply body (text in some encoding, or raw noise) and the charset its content type names (or none).</summary>
    public static readonly Gen<(byte[] Body, string? CharSet)> Replies = Gen.Select(
        Gen.Frequency(
            (3, Gen.Select(ReplyText, SendEncoding, (text, enc) => enc.GetBytes(text))),
            (1, Gen.Byte.Array[0, 600])),
        Gen.Frequency(
            (1, Gen.Const(-1)),
            (4, Gen.Int[0, CharSets.Length - 1])),
        (body, charset) => (body, charset < 0 ? (string?)null : CharSets[charset]));

    /// <summary>
    /// ImageBodies picks from these five with Gen.Int[0, 4], so that range has to change together
    /// with the list. The arrays are built on first use and then shared by all iterations, so a
    /// mutation must return a new array and never write into the one it gets.
    /// </summary>
    private static readonly Lazy<byte[][]> ImageSeeds = new(() =>
    [
        TestImages.Png(40, 24),
        TestImages.Png(130, 9),
        TestImages.Jpeg20x12,
        HostileImages.ProgressiveJpeg,
        HostileImages.PngDeclaring(300, 200),
    ]);

    private static readonly byte[] Special = [0x00, 0xFF, 0x7F, 0x80, 0x01, 0xFE, 0xD8, 0xD9, 0xDA, 0xC0, 0xC2, 0xC4];

    /// <summary>One change to an image body.</summary>
    private static readonly Gen<Func<byte[], byte[]>> Mutation = Gen.Frequency<Func<byte[], byte[]>>(
        (8, Gen.Select(Gen.Int[0, int.MaxValue], Gen.Int[0, 7], (at, bit) => (Func<byte[], byte[]>)(b =>
        {
            // An earlier cut in the same chain can leave nothing, and the remainder by a length of
            // zero would throw.
            if (b.Length == 0) return b;
            // The input may be one of the shared seed images, so the change goes into a copy.
            var c = (byte[])b.Clone();
            // The position is drawn before the length is known and folded into range: 1000 in a
            // body of 300 bytes hits index 100. The exclusive or flips exactly one bit.
            c[at % c.Length] ^= (byte)(1 << bit);
            return c;
        }))),
        (3, Gen.Select(Gen.Int[0, int.MaxValue], Gen.Int[0, Special.Length - 1], Gen.Int[1, 4], (at, v, run) => (Func<byte[], byte[]>)(b =>
        {
            if (b.Length == 0) return b;
            var c = (byte[])b.Clone();
            // Overwrites one to four neighbouring bytes with the same value. A run that passes the
            // end continues at the start.
            for (int i = 0; i < run; i++)
                c[(at + i) % c.Length] = Special[v];
            return c;
        }))),
        (2, Gen.Int[0, int.MaxValue].Select(at => (Func<byte[], byte[]>)(b => b.Length == 0 ? b : b[..(at % b.Length)]))),
        (2, Gen.Select(Gen.Int[0, int.MaxValue], Gen.Byte.Array[1, 40], (at, bytes) => (Func<byte[], byte[]>)(b =>
        {
            // Insertion is the one change that also works on an empty body, where the new bytes
            // become the whole body.
            int i = b.Length == 0 ? 0 : at % b.Length;
            return [.. b.AsSpan(0, i), .. bytes, .. b.AsSpan(i)];
        }))),
        (1, Gen.Select(Gen.Int[0, int.MaxValue], Gen.Int[1, 200], (at, len) => (Func<byte[], byte[]>)(b =>
        {
            if (b.Length == 0) return b;
            // Repeats a slice in place, clipped at the end. With 100 bytes, position 90 and length
            // 50, n is 10 and the result has 110 bytes.
            int i = at % b.Length, n = Math.Min(len, b.Length - i);
            return [.. b.AsSpan(0, i + n), .. b.AsSpan(i, n), .. b.AsSpan(i + n)];
        }))),
        (1, Gen.Select(Gen.Int[0, int.MaxValue], Gen.Int[1, 200], (at, len) => (Func<byte[], byte[]>)(b =>
        {
            if (b.Length == 0) return b;
            // Removes a slice clipped the same way, so the same numbers leave 90 bytes. From
            // position 0 it can remove everything.
            int i = at % b.Length, n = Math.Min(len, b.Length - i);
            return [.. b.AsSpan(0, i), .. b.AsSpan(i + n)];
        }))));

    /// <summary>An icon body: a real image with one to six changes, or noise behind a PNG or JPEG signature.</summary>
    public static readonly Gen<byte[]> ImageBodies = Gen.Frequency(
        (6, Gen.Select(Gen.Int[0, 4], Gen.Frequency((3, Mutation.Array[1, 2]), (1, Mutation.Array[1, 6])), (seed, changes) =>
        {
            byte[] body = ImageSeeds.Value[seed];
            // Each change works on the result of the one before, so later positions refer to the
            // already altered length.
            foreach (var change in changes)
                body = change(body);
            return body;
        })),
        (1, Gen.Select(Gen.Bool, Gen.Byte.Array[0, 300], (png, noise) => (byte[])(png
            ? [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, .. noise]
            : [0xFF, 0xD8, 0xFF, .. noise]))));

    /// <summary>
    /// Runs <paramref name="replies"/> generated replies and <paramref name="images"/> generated icon bodies from
    /// <paramref name="seed"/>. A decode that does not finish within <paramref name="bound"/> counts as past the
    /// bound (its worker is left behind and the run goes on).
    /// </summary>
    public static Report Run(string seed, int replies, int images, TimeSpan bound, Action<string>? progress = null)
    {
        ulong stable = StableSeed(seed);
        // Both arguments come from the hash, the first from its top 24 bits, so the seed text
        // alone fixes the whole stream.
        var pcg = new PCG((uint)(stable >> 40), stable);
        var failures = new List<string>();
        int escaped = 0, overBound = 0, decoded = 0, refused = 0, reached = 0;
        double slowest = 0;

        for (int i = 0; i < replies; i++)
        {
            // Taken before generating, because drawing moves the generator on. This text is the
            // state that produces exactly this input again.
            string replay = pcg.ToString();
            var (body, charset) = Replies.Generate(pcg, null, out _);
            try
            {
                int lines = 0;
                string text = PromoHttp.ReadText(body, charset, _ => lines++);
                // Reading one reply may log one line at most. The exception is caught below and
                // counted as an escape, like one thrown by the client.
                if (lines > 1)
                    throw new InvalidOperationException($"{lines} lines for one reply");
                PromoAppsResult parsed = PromoProtocol.ParseApps(text, PromoProtocol.myEnum.Android, null, null);
                // The second parse takes the iOS path with a store host and a log callback. Its
                // result is dropped, as only an exception would matter.
                PromoProtocol.ParseApps(text, PromoProtocol.myEnum.iOS, "apps.apple.com", _ => { });
                foreach (PromoApp app in parsed.Apps)
                    PromoPanelKit.Shorten(app.DisplayName, 9);
            }
            catch (Exception ex)
            {
                escaped++;
                failures.Add($"reply {i} (pcg {replay}): {ex.GetType().Name}: {ex.Message}");
            }
            if (progress is not null && (i + 1) % 20_000 == 0)
                progress($"{i + 1} replies");
        }

        var clock = new Stopwatch();
        // The images draw from where the replies left the stream, so the same seed with another
        // reply count gives other images. The generator state in a failure text does not depend on
        // that.
        for (int i = 0; i < images; i++)
        {
            string replay = pcg.ToString();
            byte[] body = ImageBodies.Generate(pcg, null, out _);
            // Counts how much of the input gets past the structure check. If this falls close to
            // zero, the run hardly tests the decoder any more.
            if (IconImage.Check(body).Accepted)
                reached++;
            clock.Restart();
            // The decode runs on a pool thread, so this loop can stop waiting when the bound is
            // reached. Naming the default scheduler keeps it off whichever scheduler the caller
            // runs on.
            Task<IconPixels> decode = Task.Factory.StartNew(() => IconImage.Decode(body, PromoTexture.IconSize),
                CancellationToken.None, TaskCreationOptions.None, TaskScheduler.Default);
            bool finished;
            try
            {
                finished = decode.Wait(bound);
            }
            catch (AggregateException ex)
            {
                // Wait wraps what the decoder threw, so the inner exception is the one to report.
                // The continue skips the timing and the tallies for this image.
                escaped++;
                failures.Add($"image {i} (pcg {replay}): {ex.InnerException?.GetType().Name}: {ex.InnerException?.Message}");
                continue;
            }
            // Recorded before the check for a timeout, so a decode that ran past the bound shows
            // up with at least about that time. The wait for a pool thread is included.
            slowest = Math.Max(slowest, clock.Elapsed.TotalMilliseconds);
            if (!finished)
            {
                overBound++;
                // Up to 64 leading bytes go into the text, enough to recognise the kind of image.
                // The generator state rebuilds the whole body.
                failures.Add($"image {i} (pcg {replay}): no result within {bound.TotalSeconds:0.#} s ({body.Length} bytes: {Convert.ToBase64String(body.AsSpan(0, Math.Min(64, body.Length)))}…)");
                continue;
            }
            IconPixels result = decode.Result;
            if (result.Result == ImageFetchResult.Decoded)
            {
                decoded++;
                // A decoded icon must fit the icon size both ways and hold exactly four bytes per
                // pixel, 960 for one of 20 by 12. A breach is added to the failures, though the
                // image still counts as decoded.
                if (result.Rgba is null || result.Width > PromoTexture.IconSize || result.Height > PromoTexture.IconSize
                    || result.Rgba.Length != result.Width * result.Height * 4)
                    failures.Add($"image {i} (pcg {replay}): decoded to {result.Width}x{result.Height}");
            }
            else
            {
                refused++;
                // Refusing a broken image is a good outcome, but only with a reason given.
                if (string.IsNullOrEmpty(result.Reason))
                    failures.Add($"image {i} (pcg {replay}): refused without a reason");
            }
            if (progress is not null && (i + 1) % 20_000 == 0)
                progress($"{i + 1} image bodies");
        }
        return new Report(seed, replies, images, decoded, refused, reached, escaped, overBound, slowest, failures);
    }

    /// <summary>What the run over real sockets found.</summary>
    public sealed record WireReport(string Seed, int Responses, int Failed, int Decoded, int Escaped, IReadOnlyList<string> Failures)
    {
        public override string ToString() =>
            $"seed '{Seed}': {Responses} raw responses, each through postForm and getImage; {Failed} posts failed " +
            $"(empty text), {Decoded} icons decoded; {Escaped} exceptions escaped; {Failures.Count} breaches of one line per failure";
    }

    /// <summary>
    /// The first entry stands twice, so it is drawn twice as often as any other. The rest covers
    /// redirects, statuses that carry no body, and lines that are not valid HTTP.
    /// </summary>
    private static readonly string[] StatusLines =
    [
        "HTTP/1.1 200 OK", "HTTP/1.1 200 OK", "HTTP/1.0 200 OK", "HTTP/1.1 302 Found", "HTTP/1.1 301 Moved",
        "HTTP/1.1 303 See Other", "HTTP/1.1 307 Temporary", "HTTP/1.1 308 Permanent", "HTTP/1.1 300 Choices",
        "HTTP/1.1 404 Not Found", "HTTP/1.1 500 Oops", "HTTP/1.1 999 Odd", "HTTP/1.1 100 Continue", "HTTP/1.1 204 No Content",
        "HTTP/1.1 304 Not Modified", "HTTP/2 200", "HTP/1.1 200 OK", "HTTP/1.1 abc", "", "\0\0\0",
    ];

    /// <summary>
    /// Redirect targets. Assemble replaces {port} with the peer's port, so those lead back to the
    /// test's own server. Keep new http entries on the loopback address, since a client that
    /// followed one would otherwise reach out to the network.
    /// </summary>
    private static readonly string[] Locations =
    [
        "javascript:alert(1)", "file:///etc/passwd", "ftp://127.0.0.1:1/x", "gopher://127.0.0.1:1/", "data:text/plain,hi",
        "/missing", "missing", "http://127.0.0.1:1/", "http://[::1", "", " ", "//127.0.0.1:1/x", "http://127.0.0.1:{port}/missing",
        "HTTP://127.0.0.1:{port}/missing", "http://user:pw@127.0.0.1:{port}/missing", "ht tp://x", "\u00e7", "mailto:a@b",
    ];

    /// <summary>
    /// A response gets up to six of these, drawn independently of each other and of the body, so
    /// contradicting lengths, encodings and types occur together.
    /// </summary>
    private static readonly Gen<string> HeaderLine = Gen.Frequency(
        (3, Gen.Int[0, CharSets.Length - 1].Select(i => "Content-Type: text/plain; charset=" + CharSets[i])),
        (1, Gen.OneOf(Gen.Const("Content-Type: image/png"), Gen.Const("Content-Type: image/jpeg"), Gen.Const("Content-Type: ;;=\""),
            Gen.Const("Content-Type: text/plain; charset"))),
        (2, Gen.Int[0, Locations.Length - 1].Select(i => "Location: " + Locations[i])),
        (1, Gen.OneOf(Gen.Const("Content-Length: -1"), Gen.Const("Content-Length: abc"), Gen.Const("Content-Length: 99999999999"),
            Gen.Const("Content-Length: 3"), Gen.Const("Content-Length: 100000"), Gen.Const("Content-Length: 0"))),
        (1, Gen.OneOf(Gen.Const("Transfer-Encoding: chunked"), Gen.Const("Transfer-Encoding: gzip, chunked"), Gen.Const("Transfer-Encoding: x"))),
        (1, Gen.OneOf(Gen.Const("Content-Encoding: gzip"), Gen.Const("Content-Encoding: br"), Gen.Const("Content-Encoding: deflate"),
            Gen.Const("Content-Encoding: x-nope"))),
        (1, Gen.String[0, 60].Select(v => "X-Junk: " + v)),
        (1, Gen.String[0, 60]),
        (1, Gen.Const("X-Long: " + new string('a', 20_000))));

    /// <summary>
    /// The first chunked body is well formed and decodes to "APPS:&lt;-&gt;". The second has a
    /// chunk size that is not hexadecimal, and the third announces far more than it sends. Whether
    /// a chunked header goes with them is left to chance.
    /// </summary>
    private static readonly Gen<byte[]> WireBody = Gen.Frequency(
        (3, Gen.Select(ReplyText, SendEncoding, (text, enc) => enc.GetBytes(text))),
        (2, ImageBodies),
        (1, Gen.Byte.Array[0, 400]),
        (1, Gen.OneOf(Gen.Const(Encoding.ASCII.GetBytes("5\r\nAPPS:\r\n3\r\n<->\r\n0\r\n\r\n")),
            Gen.Const(Encoding.ASCII.GetBytes("zz\r\nAPPS:\r\n")), Gen.Const(Encoding.ASCII.GetBytes("ffffffff\r\nx")))));

    /// <summary>Raw response bytes: a status line, headers (with or without a correct length) and a body.</summary>
    public static readonly Gen<(string Status, string[] Headers, bool Length, byte[] Body)> RawResponses = Gen.Select(
        Gen.Int[0, StatusLines.Length - 1].Select(i => StatusLines[i]), HeaderLine.Array[0, 6], Gen.Bool, WireBody,
        (status, headers, length, body) => (status, headers, length, body));

    private static byte[] Assemble((string Status, string[] Headers, bool Length, byte[] Body) r, int port)
    {
        var head = new StringBuilder(r.Status).Append("\r\n");
        // The port is known only once the peer is listening, so it is filled in here and not in
        // the generator.
        foreach (string h in r.Headers)
            head.Append(h.Replace("{port}", port.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal)).Append("\r\n");
        // The true length comes after the generated headers, so it can contradict a made-up
        // Content-Length above it.
        if (r.Length)
            head.Append("Content-Length: ").Append(r.Body.Length).Append("\r\n");
        head.Append("\r\n");
        return [.. Encoding.UTF8.GetBytes(head.ToString()), .. r.Body];
    }

    /// <summary>
    /// Serves <paramref name="count"/> generated raw responses from a loopback peer that closes each connection after
    /// its reply, and sends each one postForm and getImage: nothing may throw but cancellation (none here), a post
    /// writes at most one line, and an icon exactly one line unless it decoded.
    /// </summary>
    public static async Task<WireReport> RunWireAsync(string seed, int count, Action<string>? progress = null)
    {
        // The suffix gives this run a different stream from the one Run draws for the same seed.
        ulong stable = StableSeed(seed + "/wire");
        var pcg = new PCG((uint)(stable >> 40), stable);
        // Closing after each reply ends the bodies that announce no length, or more than they
        // hold, so the client need not wait for its timeout.
        using var peer = new HostilePeer(closeAfterReply: true);
        int lines = 0;
        // The log callback may run on another thread, hence the interlocked counter and the
        // volatile reads and writes around the calls.
        var http = new PromoHttp(_ => Interlocked.Increment(ref lines)) { RequestTimeout = TimeSpan.FromSeconds(20) };
        var failures = new List<string>();
        int escaped = 0, failed = 0, decoded = 0;
        for (int i = 0; i < count; i++)
        {
            string replay = pcg.ToString();
            // Each response has its own path, and the same bytes answer both the post and the icon
            // request.
            string url = peer.Raw($"w/{i}", Assemble(RawResponses.Generate(pcg, null, out _), peer.Port));
            try
            {
                // Reset before each of the two calls, so a count belongs to one call alone.
                Volatile.Write(ref lines, 0);
                string text = await http.postForm(url, PromoProtocol.GetAppsFields());
                // postForm reports failure as empty text and not by throwing, so a reply with an
                // empty body is counted here too.
                if (text.Length == 0)
                    failed++;
                if (Volatile.Read(ref lines) > 1)
                    failures.Add($"response {i} (pcg {replay}): {lines} lines for one post");

                Volatile.Write(ref lines, 0);
                ImageFetchResult icon = await http.getImage(url, PromoTexture.CreateIcon());
                if (icon == ImageFetchResult.Decoded)
                    decoded++;
                // Any icon that ends without being decoded must leave exactly one line to explain
                // it, and a decoded one must leave none.
                int expected = icon == ImageFetchResult.Decoded ? 0 : 1;
                if (Volatile.Read(ref lines) != expected)
                    failures.Add($"response {i} (pcg {replay}): {lines} lines for an icon that ended {icon}");
            }
            catch (Exception ex)
            {
                // The loop goes on after an escape, so one run can collect several failures.
                escaped++;
                failures.Add($"response {i} (pcg {replay}): {ex.GetType().Name}: {ex.Message}");
            }
            if (progress is not null && (i + 1) % 1000 == 0)
                progress($"{i + 1} raw responses");
        }
        return new WireReport(seed, count, failed, decoded, escaped, failures);
    }

    /// <summary>A 64-bit seed from text that is the same on every run and platform (string hashes are not).</summary>
    private static ulong StableSeed(string seed)
    {
        // Exclusive or, then multiply, as in 64-bit FNV-1a, but per UTF-16 character instead of
        // per byte. The product is meant to overflow and keep its low 64 bits, so this must not be
        // compiled with overflow checks. Changing a constant changes every stream.
        ulong h = 14695981039346656037UL;
        foreach (char c in seed)
            h = (h ^ c) * 1099511628211UL;
        return h;
    }
}
