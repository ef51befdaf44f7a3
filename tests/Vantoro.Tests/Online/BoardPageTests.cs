/*
 * Tests the board's public web page, its JSON twin and its font as a visitor receives them, then
 * the cache that holds rendered pages. BoardPageTests starts a fresh server for each test, adds
 * scores through the game's own addresses or directly through the store, and reads the results
 * over HTTP or in a Chromium browser. BoardPageCacheTests first drives BoardPages with a clock
 * moved by hand, then checks on running servers that a new score shows despite a long cache time.
 * Browser and Postgres tests have their own fact attributes, as they depend on those programs.
 */
using System.Buffers.Binary;
using System.Net;
using System.Text.Json;
using System.Text.RegularExpressions;
using Vantoro.Board.Page;
using Vantoro.Board.Storage;
using Vantoro.Game.Core;

namespace Vantoro.Tests.Online;

/// <summary>
/// xUnit creates a new instance for each test and awaits InitializeAsync before it, so no test sees
/// another's scores.
/// </summary>
public class BoardPageTests : IAsyncLifetime
{
    /// <summary>
    /// Null only until InitializeAsync has run, which is before any test body.
    /// </summary>
    BoardTestServer _board = null!;

    /// <summary>
    /// A cache time of zero keeps old renderings out of these tests; caching has a class of its own
    /// below.
    /// </summary>
    public async Task InitializeAsync() => _board = await BoardTestServer.StartAsync(pageCache: TimeSpan.Zero);

    public async Task DisposeAsync() => await _board.DisposeAsync();

    /// <summary>Names a page must show as typed, and that would run or break markup if they weren't escaped.</summary>
    static readonly string[] Awkward =
    [
        "<script>document.title='ran'</script>",
        "<img src=x onerror=\"document.body.dataset.ran=1\">",
        "Tom & Jerry &amp;",
        "\"quoted\" 'single'",
        "Zoë 日本語",
        "Ωμέγα",
        "Дарья",
        "</td></tr></table>",
    ];

    /// <summary>Adds scores the way the game does: its own escaping, its own addresses.</summary>
    async Task SubmitAsGameAsync(string name, float score)
    {
        // The score is part of the address, so a plain GET is what stores it. Checking the status
        // here stops a refused name from showing up later as a missing row.
        var reply = await _board.GetAsync(BoardProtocol.SubmitAddress(BoardProtocol.PrivateUrl(_board.BaseUrl, _board.PrivateCode), name, score));
        Assert.Equal(HttpStatusCode.OK, reply.Status);
    }

    [ChromiumFact]
    public async Task A_browser_shows_every_name_as_typed_and_runs_nothing()
    {
        for (int i = 0; i < Awkward.Length; i++)
            await SubmitAsGameAsync(Awkward[i], 1000 - i * 10);
        // Sends the second name again with the score it already has, 1000 - 10 = 990. Its place
        // stays the same, and it becomes the only row with a mark.
        await _board.Server.Store.AddOrRaiseAsync("", Awkward[1], 990, verified: true);

        string dom = await TestChromium.DumpDomAsync(_board.BaseUrl + "/");

        Assert.Contains("<title>Vantoro · High scores</title>", dom);
        // The image's onerror handler would set this attribute if the markup ran, just as the
        // script would change the title checked above.
        Assert.DoesNotContain("data-ran", dom);
        Assert.DoesNotContain("<img", dom);
        Assert.Single(Regex.Matches(dom, "<table"));
        // The groups are rank, name, the optional mark and score. The name is matched lazily, so
        // the mark's span falls into its own group and not into the name.
        var rows = Regex.Matches(dom, "<tr><td class=\"r\">(\\d+)</td><td class=\"n\">(.*?)(<span class=\"v\"[^>]*>✓</span>)?</td><td class=\"s\">(\\d+)</td>");
        Assert.Equal(Awkward.Length, rows.Count);
        for (int i = 0; i < Awkward.Length; i++)
        {
            Assert.Equal((i + 1).ToString(), rows[i].Groups[1].Value);
            // Decoding once must give back the typed name. "&amp;" in a name catches a page that
            // escapes too little or twice.
            Assert.Equal(Awkward[i], WebUtility.HtmlDecode(rows[i].Groups[2].Value));
            Assert.Equal(i == 1, rows[i].Groups[3].Success);
            Assert.Equal((1000 - i * 10).ToString(), rows[i].Groups[4].Value);
        }
    }

    [ChromiumFact]
    public async Task A_browser_draws_the_page_at_phone_and_desktop_widths()
    {
        // Gives 19 rows, not 30: the 15 even turns each add a new climber, while the odd ones go
        // round the same four awkward names. Scores fall with each turn, so a repeated name keeps
        // its first score.
        for (int i = 0; i < 30; i++)
            await SubmitAsGameAsync(i % 2 == 0 ? $"Climber {i}" : Awkward[i % Awkward.Length], 5000 - i * 37);

        foreach (var (width, height) in new[] { (390, 844), (1280, 900) })
        {
            byte[] png = await TestChromium.ScreenshotAsync(_board.BaseUrl + "/", width, height);
            // A PNG starts with these eight bytes, and its header chunk holds the width at byte 16
            // and the height at byte 20, both big-endian. Reading them there avoids the need for
            // an image library.
            Assert.True(png.AsSpan(0, 8).SequenceEqual(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 }), "not a PNG");
            Assert.Equal((width, height), (BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20))));
            // To look at the pictures, set this variable to a folder that exists; without it
            // nothing is written.
            if (Environment.GetEnvironmentVariable("VANTORO_KEEP_SHOTS") is { Length: > 0 } keep)
                await File.WriteAllBytesAsync(Path.Combine(keep, $"board-{width}.png"), png);
        }
    }

    [Fact]
    public async Task The_json_lists_the_same_rows_with_marks_and_times()
    {
        await SubmitAsGameAsync(Awkward[0], 300);
        await SubmitAsGameAsync("Bob", 200);
        // The same score again, now verified: Bob's row must gain the mark without a second row
        // appearing.
        await _board.Server.Store.AddOrRaiseAsync("", "Bob", 200, verified: true);
        await _board.Server.Store.AddOrRaiseAsync("2026-12-24", "Cid", 50, verified: true);

        using var all = JsonDocument.Parse((await _board.GetAsync("/scores.json")).Body);
        Assert.Equal("all-time", all.RootElement.GetProperty("board").GetString());
        var entries = all.RootElement.GetProperty("entries").EnumerateArray().ToList();
        Assert.Equal([(1, Awkward[0], 300L, false), (2, "Bob", 200L, true)],
            entries.Select(e => (e.GetProperty("rank").GetInt32(), e.GetProperty("name").GetString(), e.GetProperty("score").GetInt64(), e.GetProperty("verified").GetBoolean())));
        // The time of storing is the server's own, so a range is checked, with some slack on both
        // sides.
        var set = DateTimeOffset.Parse(entries[0].GetProperty("set").GetString()!);
        Assert.InRange(set, DateTimeOffset.UtcNow.AddMinutes(-5), DateTimeOffset.UtcNow.AddMinutes(1));

        using var daily = JsonDocument.Parse((await _board.GetAsync("/daily/2026-12-24/scores.json")).Body);
        Assert.Equal("2026-12-24", daily.RootElement.GetProperty("board").GetString());
        Assert.Equal(["Cid"], daily.RootElement.GetProperty("entries").EnumerateArray().Select(e => e.GetProperty("name").GetString()));
        var dailyPage = await _board.GetAsync("/daily/2026-12-24");
        Assert.Contains("Daily climb 2026-12-24", dailyPage.Body);
        Assert.Contains(">Cid<", dailyPage.Body);
        // Bob was stored only on the all-time board, so finding him here would mean that the
        // boards are mixed up.
        Assert.DoesNotContain("Bob", dailyPage.Body);
    }

    [Fact]
    public async Task Neither_code_appears_on_the_page_its_links_or_its_json()
    {
        await SubmitAsGameAsync("Ann", 10);
        foreach (string path in new[] { "/", "/scores.json", "/daily/2026-12-24", "/daily/2026-12-24/scores.json" })
        {
            using var http = new HttpClient();
            using var response = await http.GetAsync(_board.BaseUrl + path);
            string body = await response.Content.ReadAsStringAsync();
            // Headers of the response and of its content are kept apart by HttpClient, so both are
            // joined here; a code in a redirect or a file name would otherwise be missed.
            string headers = response.Headers.ToString() + response.Content.Headers;
            Assert.Equal(HttpStatusCode.OK, response.StatusCode);
            Assert.DoesNotContain(_board.PrivateCode, body + headers, StringComparison.OrdinalIgnoreCase);
            Assert.DoesNotContain(_board.PublicCode, body + headers, StringComparison.OrdinalIgnoreCase);
            Assert.Contains("default-src 'none'", response.Headers.GetValues("Content-Security-Policy").Single());
        }
    }

    [Fact]
    public async Task A_browser_that_takes_gzip_gets_the_same_page_packed()
    {
        for (int i = 0; i < 200; i++)
            await SubmitAsGameAsync("Climber " + i, i);
        foreach (string path in new[] { "/", "/scores.json" })
        {
            using var plainHttp = new HttpClient();
            // This client sends no Accept-Encoding, so it gets the unpacked bytes to compare with.
            byte[] plain = await plainHttp.GetByteArrayAsync(_board.BaseUrl + path);

            using var http = new HttpClient();
            using var request = new HttpRequestMessage(HttpMethod.Get, _board.BaseUrl + path);
            // HttpClient doesn't unpack by default, so setting the header by hand leaves the gzip
            // bytes as they came. All three encodings are offered, and the board is expected to
            // choose gzip.
            request.Headers.AcceptEncoding.ParseAdd("gzip, deflate, br");
            using var response = await http.SendAsync(request);
            byte[] packed = await response.Content.ReadAsByteArrayAsync();

            Assert.Equal(["gzip"], response.Content.Headers.ContentEncoding);
            Assert.True(packed.Length < plain.Length / 3, $"{packed.Length} of {plain.Length}");
            using var unpacked = new MemoryStream();
            using (var gzip = new System.IO.Compression.GZipStream(new MemoryStream(packed), System.IO.Compression.CompressionMode.Decompress))
                gzip.CopyTo(unpacked);
            Assert.Equal(plain, unpacked.ToArray());
        }
    }

    [Theory]
    [InlineData("/daily/2026-12-24/", "/daily/2026-12-24")]
    [InlineData("/scores.json/", "/scores.json")]
    [InlineData("/daily/2026-12-24/scores.json/", "/daily/2026-12-24/scores.json")]
    public async Task A_page_asked_for_with_a_trailing_slash_is_sent_to_its_own_address(string asked, string canonical)
    {
        // Following redirects would hide the 301 and show only the page it leads to.
        using var http = new HttpClient(new HttpClientHandler { AllowAutoRedirect = false });
        using var response = await http.GetAsync(_board.BaseUrl + asked);
        Assert.Equal(HttpStatusCode.MovedPermanently, response.StatusCode);
        // Location may be relative, so it is resolved against the address asked for, as a browser
        // would do it.
        Assert.Equal(_board.BaseUrl + canonical, new Uri(new Uri(_board.BaseUrl + asked), response.Headers.Location!).ToString());
    }

    [Fact]
    public async Task The_font_is_a_truetype_file_with_the_games_letters()
    {
        using var http = new HttpClient();
        using var response = await http.GetAsync(_board.BaseUrl + "/" + PixelFontFile.Name);
        byte[] font = await response.Content.ReadAsByteArrayAsync();
        Assert.Equal("font/ttf", response.Content.Headers.ContentType!.MediaType);
        Assert.Equal(0x00010000u, BinaryPrimitives.ReadUInt32BigEndian(font));
        // the whole file sums to the magic number once the head table's adjustment is in
        uint sum = 0;
        // Reads the file as big-endian 32-bit words and lets the sum wrap. The length must be a
        // multiple of four, or the last read throws.
        for (int i = 0; i < font.Length; i += 4)
            sum += BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(i));
        Assert.Equal(0xB1B0AFBAu, sum);

        // the game's letters beyond ASCII are in it too, each mapped to its own glyph; other scripts are the browser's
        foreach (var ch in "AzëŁőΩλЖя\u2713")
            Assert.Equal(PixelFontFile.Mapped.ToList().IndexOf(ch) + 1, GlyphOf(font, ch));
        // A character outside the map gives glyph 0, the missing glyph, which is why the expected
        // numbers above are the list position plus one.
        Assert.Equal(0, GlyphOf(font, '\u6f22'));
        Assert.True(PixelFontFile.Mapped.Count > 400);
    }

    /// <summary>The glyph a TrueType file's Windows Unicode map (format 4) gives a character; 0 for none.</summary>
    static int GlyphOf(byte[] font, char ch)
    {
        // The table count is at byte 4. Records of 16 bytes follow from byte 12, each with a
        // four-letter tag first and the table's offset 8 bytes in.
        int tables = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        int cmap = -1;
        for (int t = 0; t < tables; t++)
            if (System.Text.Encoding.ASCII.GetString(font, 12 + 16 * t, 4) == "cmap")
                cmap = (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(12 + 16 * t + 8));
        // Uses the first subtable listed: its offset, counted from the start of the cmap table,
        // follows the 4-byte table header and the record's two 2-byte ids.
        int sub = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(cmap + 8));
        Assert.Equal(4, BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(sub)));
        // The file stores twice the segment count, hence the halving.
        int segs = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(sub + 6)) / 2;
        // The arrays lie one after another with two bytes per segment, and a 2-byte pad stands
        // between the ends and the starts.
        int ends = sub + 14, starts = ends + 2 * segs + 2, deltas = starts + 2 * segs;
        // Segments are sorted by their end, so the first one ending at or after the character
        // decides. If it starts after the character, the character lies in a gap and has no glyph.
        for (int i = 0; i < segs; i++)
        {
            int end = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(ends + 2 * i));
            int start = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(starts + 2 * i));
            if (ch > end) continue;
            if (ch < start) return 0;
            // The delta is added modulo 65536, hence the mask. With a delta of -64, for example,
            // 'A' (65) would give glyph 1.
            return (ch + BinaryPrimitives.ReadInt16BigEndian(font.AsSpan(deltas + 2 * i))) & 0xFFFF;
        }
        return 0;
    }
}

/// <summary>
/// Shows both sides of the cache: BoardPages alone keeps a rendering until its time is up, while a
/// running server must show a stored score before that.
/// </summary>
public class BoardPageCacheTests
{
    [Fact]
    public async Task A_page_is_served_from_memory_for_a_few_seconds_then_read_again()
    {
        var time = new ManualTime(DateTimeOffset.UtcNow);
        var folder = Directory.CreateTempSubdirectory("vantoro-page-").FullName;
        await using (var store = new SqliteBoardStore(Path.Combine(folder, "b.db"), time))
        {
            await store.InitializeAsync();
            var pages = new BoardPages(store, 100, TimeSpan.FromSeconds(5), time);
            await store.AddOrRaiseAsync("", "Ann", 10, verified: false);
            var first = await pages.GetAsync("", default);

            // Written straight to the store, with no server to tell the cache about it. At 4
            // seconds the very same object comes back; at 6 the 5-second limit has passed and Bob
            // appears.
            await store.AddOrRaiseAsync("", "Bob", 20, verified: false);
            time.Advance(TimeSpan.FromSeconds(4));
            Assert.Same(first, await pages.GetAsync("", default));

            time.Advance(TimeSpan.FromSeconds(2));
            var fresh = await pages.GetAsync("", default);
            Assert.NotSame(first, fresh);
            Assert.Contains("Bob", System.Text.Encoding.UTF8.GetString(fresh.Html));

            // anyone may ask for any date: the renderings held stay bounded
            foreach (var day in Enumerable.Range(0, 3 * BoardPages.MaxCachedBoards))
                await pages.GetAsync(new DateOnly(2026, 1, 1).AddDays(day).ToString("yyyy-MM-dd"), default);
            Assert.InRange(pages.Cached, 1, BoardPages.MaxCachedBoards);
            // Makes every held rendering older than the limit. One more request must then clear
            // them out, leaving little besides the page just asked for.
            time.Advance(TimeSpan.FromSeconds(6));
            await pages.GetAsync("2030-01-01", default);
            Assert.InRange(pages.Cached, 1, 2);
        }
        // Done after the block above, so that the store has closed its database file before the
        // folder goes.
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public async Task A_stored_score_shows_on_the_page_at_once_though_the_page_is_cached()
    {
        await using var board = await BoardTestServer.StartAsync(pageCache: TimeSpan.FromMinutes(10));
        // These two reads put both renderings in the cache. Without them the later checks would
        // pass even if storing a score never cleared it.
        Assert.DoesNotContain("Ann", (await board.GetAsync("/")).Body);
        Assert.DoesNotContain("Ann", (await board.GetAsync("/scores.json")).Body);

        await board.AddAsync("Ann", "120");

        Assert.Contains("Ann", (await board.GetAsync("/")).Body);
        Assert.Contains("Ann", (await board.GetAsync("/scores.json")).Body);
    }

    [PostgresFact]
    public async Task A_score_stored_through_another_instance_shows_here_at_once_too()
    {
        await using var one = await BoardTestServer.StartAsync(postgres: true, pageCache: TimeSpan.FromMinutes(10));
        // The second server shares the first one's database and codes but keeps a cache of its
        // own. It is disposed first, while the database it uses still belongs to a running server.
        await using var two = await BoardTestServer.StartAsync(pageCache: TimeSpan.FromMinutes(10), adjust: o => new Vantoro.Board.BoardOptions
        {
            PrivateCode = one.PrivateCode, PublicCode = one.PublicCode, Store = Vantoro.Board.BoardOptions.PostgresStore,
            ConnectionString = one.PostgresDatabase, Port = 0, LogWriter = o.LogWriter, PageCache = TimeSpan.FromMinutes(10),
        });
        // Fills the second server's cache with a page that lacks Ann, so she can show up only if
        // that rendering is dropped.
        Assert.DoesNotContain("Ann", (await two.GetAsync("/")).Body);

        await one.AddAsync("Ann", "120");

        // the other instance hears of it through the database; a rendering ten minutes long would hide it otherwise
        var until = DateTime.UtcNow.AddSeconds(20);
        // The news takes a moment to arrive, so the page is asked for every 20 ms. At the deadline
        // the loop just ends, and the assertion after it reports the failure.
        while (!(await two.GetAsync("/")).Body.Contains("Ann", StringComparison.Ordinal) && DateTime.UtcNow < until)
            await Task.Delay(20);
        Assert.Contains("Ann", (await two.GetAsync("/")).Body);
    }
}
