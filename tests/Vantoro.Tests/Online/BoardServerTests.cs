using System.Net;
using Microsoft.Extensions.Logging;
using Vantoro.Board;
using Vantoro.Game.Core;

namespace Vantoro.Tests.Online;

public class BoardServerTests : IAsyncLifetime
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so no scores carry over from one test
    /// to the next.
    /// </summary>
    BoardTestServer _board = null!;

    public async Task InitializeAsync() => _board = await BoardTestServer.StartAsync();

    public async Task DisposeAsync() => await _board.DisposeAsync();

    [Fact]
    public async Task Listens_on_loopback_and_lists_best_first()
    {
        Assert.Equal(IPAddress.Loopback.ToString(), _board.Server.Address.Host);
        // The port has to be the one really bound, not the 0 that asks for any free port.
        Assert.NotEqual(0, _board.Server.Port);
        Assert.Equal((HttpStatusCode.OK, ""), await _board.ListAsync());

        await _board.AddAsync("Ann", "100");
        await _board.AddAsync("Bob", "300");
        // An accepted add answers with the whole list, so the reply can be compared with a
        // separate list request.
        var added = await _board.AddAsync("Cid", "200");

        Assert.Equal((HttpStatusCode.OK, "Bob|300\nCid|200\nAnn|100\n"), added);
        Assert.Equal(added, await _board.ListAsync());
    }

    [Fact]
    public async Task A_name_keeps_its_highest_score()
    {
        await _board.AddAsync("Ann", "100");
        // The lower score is still answered with the list, which shows the 100 that was kept and
        // not the 50 just sent.
        Assert.Equal("Ann|100\n", (await _board.AddAsync("Ann", "50")).Body);
        Assert.Equal("Ann|150\n", (await _board.AddAsync("Ann", "150")).Body);
        Assert.Equal("Ann|150\n", (await _board.ListAsync()).Body);
    }

    [Fact]
    public async Task Equal_scores_keep_the_order_they_were_reached_in()
    {
        await _board.AddAsync("Zed", "100");
        // Puts a gap between the two times. Zed comes first although Amy sorts before him, so
        // ordering ties by name would fail here.
        await Task.Delay(5);
        await _board.AddAsync("Amy", "100");
        Assert.Equal("Zed|100\nAmy|100\n", (await _board.ListAsync()).Body);
    }

    [Theory]
    [InlineData("add", "other private")]
    [InlineData("add", "public")]
    [InlineData("add", "private in another case")]
    [InlineData("add", "empty")]
    [InlineData("list", "other public")]
    [InlineData("list", "private")]
    public async Task A_wrong_code_is_refused_and_changes_nothing(string request, string which)
    {
        // Stored first so that a refusal has something it could leak or change.
        await _board.AddAsync("Ann", "100");
        // The changed-case code is upper case, unless that equals the code itself, in which case
        // it is lower case: "aB3" gives "AB3", while "AB3" gives "ab3". The "empty" case falls
        // through to the default arm.
        string code = which switch
        {
            "other private" => BoardCodes.NewPrivateCode(),
            "public" => _board.PublicCode,
            "private in another case" => _board.PrivateCode.ToUpperInvariant() == _board.PrivateCode ? _board.PrivateCode.ToLowerInvariant() : _board.PrivateCode.ToUpperInvariant(),
            "other public" => BoardCodes.NewPublicCode(),
            "private" => _board.PrivateCode,
            _ => "",
        };

        var reply = request == "add" ? await _board.AddAsync("Eve", "999", code) : await _board.ListAsync(code);

        Assert.Equal(HttpStatusCode.Forbidden, reply.Status);
        Assert.DoesNotContain("Ann", reply.Body);
        Assert.Equal("Ann|100\n", (await _board.ListAsync()).Body);
    }

    /// <summary>
    /// The score must be plain digits: a sign, a fraction, an exponent and even an escaped digit
    /// ("%31" is "1") are refused. Names fail on broken escapes, on bytes that are not UTF-8, on
    /// "|" and line breaks, which would split a line of the list, on nothing but spaces ("+" reads
    /// as a space) and on 52 letters.
    /// </summary>
    [Theory]
    [InlineData("Bob", "abc")]
    [InlineData("Bob", "-5")]
    [InlineData("Bob", "1.5")]
    [InlineData("Bob", "1e3")]
    [InlineData("Bob", "+7")]
    [InlineData("Bob", "")]
    [InlineData("Bob", "99999999999")]
    [InlineData("Bob", "%31")]
    [InlineData("%zz", "10")]
    [InlineData("Bo%2", "10")]
    [InlineData("%c3", "10")]
    [InlineData("%ff%fe", "10")]
    [InlineData("a%7cb", "10")]
    [InlineData("a%0ab", "10")]
    [InlineData("+++", "10")]
    [InlineData("", "10")]
    [InlineData("ABCDEFGHIJKLMNOPQRSTUVWXYZABCDEFGHIJKLMNOPQRSTUVWXYZ", "10")]
    public async Task A_bad_submission_gets_a_short_400_and_stores_nothing(string escapedName, string score)
    {
        // Sent raw so that malformed escapes reach the server as written, without a client
        // rejecting or tidying them first.
        var reply = await _board.RawGetAsync($"/lb/{_board.PrivateCode}/add-pipe/{escapedName}/{score}");

        Assert.Equal(HttpStatusCode.BadRequest, reply.Status);
        // The body must say something, yet stay short and show no exception text or stack trace.
        Assert.InRange(reply.Body.Length, 1, 80);
        Assert.DoesNotContain("Exception", reply.Body);
        Assert.DoesNotContain(" at ", reply.Body);
        Assert.Equal("", (await _board.ListAsync()).Body);
    }

    /// <summary>
    /// "%2525" must be stored as "%25"; a second round of unescaping would turn it into "%". The
    /// ".." row shows that a name is not taken for a step up in the path.
    /// </summary>
    [Theory]
    [InlineData("%2525", "%25")]
    [InlineData("%252f", "%2f")]
    [InlineData("..", "..")]
    [InlineData("Ann%20Lee", "Ann Lee")]
    [InlineData("%41nn", "Ann")]
    public async Task Names_are_unescaped_exactly_once(string escapedName, string stored)
    {
        var reply = await _board.RawGetAsync($"/lb/{_board.PrivateCode}/add-pipe/{escapedName}/5");
        Assert.Equal((HttpStatusCode.OK, stored + "|5\n"), reply);
    }

    [Fact]
    public async Task Unknown_addresses_get_404()
    {
        Assert.Equal(HttpStatusCode.NotFound, (await _board.GetAsync("/nothing-here")).Status);
        // The address has the right shape, but February has no 30th day.
        Assert.Equal(HttpStatusCode.NotFound, (await _board.GetAsync("/daily/2026-02-30")).Status);
        Assert.Equal(HttpStatusCode.NotFound, (await _board.GetAsync("/daily/today/scores.json")).Status);
        Assert.Equal(HttpStatusCode.NotFound, (await _board.GetAsync($"/lb/{_board.PublicCode}/pipe/extra")).Status);
        // The code is right and only the score is missing, so the address matches nothing and gets
        // a 404 rather than the 400 of a bad score.
        Assert.Equal(HttpStatusCode.NotFound, (await _board.GetAsync($"/lb/{_board.PrivateCode}/add-pipe/Ann")).Status);
    }

    [Theory]
    [InlineData("Ann Lee/x")]
    [InlineData("%2f")]
    [InlineData("a+b 100%")]
    [InlineData("Zoë 日本 😀")]
    [InlineData("C:\\dir?q=1#frag&x=[y]")]
    [InlineData("in  between")]
    public async Task Names_escaped_by_the_game_come_back_unchanged(string name)
    {
        string privateUrl = BoardProtocol.PrivateUrl(_board.BaseUrl, _board.PrivateCode);
        string publicUrl = BoardProtocol.PublicUrl(_board.BaseUrl, _board.PublicCode);

        var added = await _board.GetAsync(BoardProtocol.SubmitAddress(privateUrl, name, 77.5f));
        var listed = await _board.GetAsync(BoardProtocol.ListAddress(publicUrl));

        Assert.Equal(HttpStatusCode.OK, added.Status);
        Assert.Equal([new BoardEntry(name, "78")], BoardProtocol.ParseReply(listed.Body));
    }

    [Fact]
    public async Task Scores_survive_a_restart_on_the_same_database()
    {
        // The plus sign is read as a space, and the list after the restart shows the name that
        // way.
        await _board.AddAsync("Ann+Lee", "120");
        await _board.AddAsync("Bob", "80");

        await _board.RestartAsync();

        Assert.Equal("Ann Lee|120\nBob|80\n", (await _board.ListAsync()).Body);
        // Raising a score that was stored before the restart shows that old entries are still
        // matched by name, not just listed.
        await _board.AddAsync("Bob", "200");
        Assert.Equal("Bob|200\nAnn Lee|120\n", (await _board.ListAsync()).Body);
    }
}

public class BoardLogTests
{
    [Fact]
    public async Task The_private_code_never_reaches_the_log()
    {
        // the framework's own request lines name the full address at this level
        await using var board = await BoardTestServer.StartAsync(LogLevel.Trace);
        await board.AddAsync("Ann", "10");
        // Refused requests carry the private code in their address as well, so the bad score and
        // the wrong code are logged along with the good submission.
        await board.AddAsync("Ann", "x");
        await board.AddAsync("Ann", "10", BoardCodes.NewPrivateCode());
        await board.ListAsync();
        // Stopped before the log is read, so that the server is no longer writing to it.
        await board.Server.StopAsync();

        string log = board.Log.ToString();
        Assert.Contains("Score 10 submitted for Ann", log);
        // Proves that an address was logged with its code masked. Without this line, a log with no
        // addresses in it would pass the check below.
        Assert.Contains("[private code]", log);
        Assert.DoesNotContain(board.PrivateCode, log, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public async Task Bad_codes_are_refused_at_start_without_repeating_them()
    {
        // Keeps 43 characters of a real code and ends in one that is not allowed, so an error
        // message quoting the setting would give nearly all of it away.
        string almost = BoardCodes.NewPrivateCode()[..43] + "!";
        // ThrowsAsync accepts exactly ArgumentException and not a type derived from it.
        var error = await Assert.ThrowsAsync<ArgumentException>(() => BoardServer.StartAsync(new BoardOptions
        {
            PrivateCode = almost,
            PublicCode = BoardCodes.NewPublicCode(),
            DatabasePath = Path.Combine(Path.GetTempPath(), "never-created.db"),
            Port = 0,
        }));
        Assert.DoesNotContain(almost, error.Message);

        await Assert.ThrowsAsync<ArgumentException>(() => BoardServer.StartAsync(new BoardOptions
        {
            PrivateCode = BoardCodes.NewPrivateCode(),
            PublicCode = "0123456789ABCDEF01234567",
            DatabasePath = Path.Combine(Path.GetTempPath(), "never-created.db"),
            Port = 0,
        }));
    }

    [Fact]
    public async Task A_verified_only_board_refuses_plain_scores_and_lists_verified_runs_alone()
    {
        await using var board = await BoardTestServer.StartAsync(pageCache: TimeSpan.Zero, adjust: o => new BoardOptions
        {
            PrivateCode = o.PrivateCode, PublicCode = o.PublicCode, DatabasePath = o.DatabasePath, Port = 0, LogWriter = o.LogWriter,
            VerifiedOnly = true,
        });
        // a plain score from before the board was made verified-only, and a verified one
        await board.Server.Store.AddOrRaiseAsync("", "Mallory", 2147483647, verified: false);
        await board.Server.Store.AddOrRaiseAsync("", "Ann", 300, verified: true);

        var plain = await board.AddAsync("Eve", "999");

        Assert.Equal(HttpStatusCode.Forbidden, plain.Status);
        Assert.Contains("verified runs only", plain.Body);
        Assert.Equal("Ann|300\n", (await board.ListAsync()).Body);
        var json = (await board.GetAsync("/scores.json")).Body;
        Assert.Contains("\"verifiedOnly\":true", json);
        Assert.DoesNotContain("Mallory", json);
        var page = (await board.GetAsync("/")).Body;
        Assert.Contains("Verified runs only", page);
        Assert.DoesNotContain("Mallory", page);
    }

    [Fact]
    public async Task Each_client_has_its_own_allowance_of_submissions_and_reads_a_minute()
    {
        await using var board = await BoardTestServer.StartAsync(adjust: o => new BoardOptions
        {
            PrivateCode = o.PrivateCode, PublicCode = o.PublicCode, DatabasePath = o.DatabasePath, Port = 0, LogWriter = o.LogWriter,
            SubmitsPerMinute = 2, ReadsPerMinute = 3,
        });
        var submits = new List<HttpStatusCode>();
        for (int i = 0; i < 3; i++)
            submits.Add((await board.AddAsync("Ann", (10 + i).ToString(System.Globalization.CultureInfo.InvariantCulture))).Status);
        // the reads have their own allowance: the submissions used none of it
        var reads = new List<HttpStatusCode>();
        for (int i = 0; i < 4; i++)
            reads.Add((await board.ListAsync()).Status);
        using var http = new HttpClient();
        using var limited = await http.GetAsync(board.BaseUrl + "/scores.json");

        Assert.Equal([HttpStatusCode.OK, HttpStatusCode.OK, (HttpStatusCode)429], submits);
        Assert.Equal([HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.OK, (HttpStatusCode)429], reads);
        Assert.Equal((HttpStatusCode)429, limited.StatusCode);
        Assert.NotNull(limited.Headers.RetryAfter?.Delta);
        Assert.Contains("too many requests", await limited.Content.ReadAsStringAsync());
        Assert.Equal((HttpStatusCode.OK, "ok"), await board.GetAsync("/healthz"));     // never limited
        Assert.Equal((HttpStatusCode.OK, "ready"), await board.GetAsync("/readyz"));
    }

    [Theory]
    [InlineData("gzip", true)]
    [InlineData("gzip;q=0", false)]
    [InlineData("br, gzip;q=0.5", true)]
    [InlineData("*", true)]
    [InlineData("*;q=0", false)]
    [InlineData("identity", false)]
    [InlineData("gzip;q=nonsense", false)]
    public async Task The_page_is_gzipped_only_for_a_client_that_takes_gzip(string acceptEncoding, bool gzipped)
    {
        await using var board = await BoardTestServer.StartAsync();
        using var http = new HttpClient(new SocketsHttpHandler { AutomaticDecompression = System.Net.DecompressionMethods.None });
        using var request = new HttpRequestMessage(HttpMethod.Get, board.BaseUrl + "/");
        request.Headers.TryAddWithoutValidation("Accept-Encoding", acceptEncoding);
        using var response = await http.SendAsync(request);

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(gzipped, response.Content.Headers.ContentEncoding.Contains("gzip"));
    }

    [Fact]
    public async Task A_port_in_use_is_one_line_in_the_log_not_a_stack_trace()
    {
        await using var board = await BoardTestServer.StartAsync();
        var log = new StringWriter();
        var options = new BoardOptions
        {
            PrivateCode = board.PrivateCode, PublicCode = board.PublicCode, DatabasePath = Path.Combine(board.Folder, "second.db"),
            Port = board.Server.Port, LogWriter = TextWriter.Synchronized(log),
        };

        var e = await Assert.ThrowsAnyAsync<IOException>(() => BoardServer.StartAsync(options));

        // the caller says it once, from the exception; the log adds no stack trace of its own
        Assert.Contains("address already in use", e.Message, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain("   at ", log.ToString());
        Assert.DoesNotContain("Hosting failed", log.ToString());
    }
}
