/*
 * Checks which player names the game and the board accept, and that an accepted name reaches the
 * board unchanged. The theories feed shared name tables to the game's BoardProtocol.NameProblem
 * and the board's BoardNames.Problem, where null means the name is fine and a string says what is
 * wrong. Other tests send names to a board server, or to a bare socket that shows the exact
 * request line. The two sets of rules are not equal: the board also refuses look-alike names that
 * the game may send.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Vantoro.Board;
using Vantoro.Engine.Net;
using Vantoro.Game.Core;

namespace Vantoro.Tests.Online;

/// <summary>Names on their way to the board: which ones it can show, and how they travel.</summary>
public class BoardNameTests
{
    /// <summary>
    /// Each row is a label and a name; the label identifies the case in failure messages, as many
    /// of these names can't be seen. They are written as escapes for the same reason. The vertical
    /// bar and the line feed matter because the list is sent as "name|score" lines: a player called
    /// "Ann|999" would read as Ann with a score of 999. The tag character takes two chars in a C#
    /// string, so a check made char by char would miss it.
    /// </summary>
    public static TheoryData<string, string> RefusedNames => new()
    {
        { "only zero-width spaces", "\u200b\u200b" },
        { "only blanks", "   " },
        { "only a Hangul filler", "\u3164\u3164" },
        { "only a braille blank", "\u2800" },
        { "only combining marks", "\u0301\u0308" },
        { "a right-to-left override", "Ann\u202eeciL" },
        { "a left-to-right isolate", "\u2066Bob" },
        { "a soft hyphen", "Zo\u00ade" },
        { "a byte order mark", "\ufeffAnn" },
        { "a tag character beyond the first plane", "Ann\U000E0041" },
        { "a line separator", "Ann\u2028Bob" },
        { "a paragraph separator", "Ann\u2029Bob" },
        { "a vertical bar", "Ann|999" },
        { "a line feed", "Ann\n999" },
        { "a delete character", "Ann\u007f" },
    };

    /// <summary>
    /// The other side of the refused table: accents, several scripts, an emoji, and a slash that
    /// would split the address if it weren't escaped.
    /// </summary>
    public static TheoryData<string> AcceptedNames => new()
    {
        "Ann Lee", "Zoë Ünal", "李小龍", "Ελένη", "José 👍", "a/b", "ﷺ", "Ñ",
    };

    /// <summary>Names the game may send that the board still refuses: they pass for another player's, or draw over other rows.</summary>
    public static TheoryData<string, string> LookAlikeNames => new()
    {
        { "a Cyrillic a among Latin letters", "\u0430lice" },
        { "a Greek omicron among Latin letters", "b\u03bfb" },
        { "Latin and Cyrillic words", "Ivan Иван" },
        { "three marks on a letter none of them composes with", "Zox\u0301\u0308\u0323" },
        { "forty marks on one letter", "Z" + string.Concat(Enumerable.Repeat("\u0336", 40)) },
        { "Cyrillic with Japanese", "Иван太郎" },
    };

    /// <summary>
    /// Normalizes first, as composing can change which marks are left standing alone.
    /// </summary>
    [Theory]
    [MemberData(nameof(LookAlikeNames))]
    public void The_board_refuses_names_that_pass_for_another_or_draw_over_rows(string what, string name)
    {
        Assert.True(BoardNames.Problem(BoardNames.Normalize(name), 50) != null, what);
    }

    /// <summary>
    /// Guards against making the look-alike rule too strict. Han next to Latin or Hiragana is taken
    /// here, while Cyrillic next to Han is in the refused table.
    /// </summary>
    [Theory]
    [InlineData("山田 Taro")]
    [InlineData("たなか太郎")]
    [InlineData("Nguyễn Thị")]
    [InlineData("김민준")]
    [InlineData("Zoë2000 ✨")]
    public void Names_of_one_script_or_written_as_east_asian_names_are_written_are_taken(string name)
    {
        Assert.Null(BoardNames.Problem(BoardNames.Normalize(name), 50));
    }

    [Fact]
    public async Task A_name_is_stored_composed_and_trimmed_so_look_alike_spellings_are_one_entry()
    {
        await using var board = await BoardTestServer.StartAsync();
        string composed = "jos\u00e9", decomposed = "jose\u0301";

        // The first two spellings become one entry, and the higher score, 20, replaces 10. The
        // third name loses its leading blank, and the fourth, with a Cyrillic first letter, is
        // refused and so can't stand beside the real "alice".
        await board.AddAsync(BoardProtocol.EscapeName(decomposed), "10");
        await board.AddAsync(BoardProtocol.EscapeName(composed + " "), "20");
        await board.AddAsync(BoardProtocol.EscapeName(" alice"), "5");
        var cyrillic = await board.AddAsync(BoardProtocol.EscapeName("\u0430lice"), "99");

        Assert.Equal(HttpStatusCode.BadRequest, cyrillic.Status);
        Assert.Equal($"{composed}|20\nalice|5\n", (await board.ListAsync()).Body);
    }

    [Theory]
    [MemberData(nameof(RefusedNames))]
    public void The_game_and_the_board_refuse_names_that_show_wrong(string what, string name)
    {
        // Both sides get the raw name, because the game's check spares the player a request while
        // the board's must hold for any client.
        Assert.NotNull(BoardProtocol.NameProblem(name));
        Assert.True(BoardNames.Problem(name, 25) != null, what);
        // And what the board says about it is one printable line.
        Assert.All(BoardNames.Problem(name, 25)!, c => Assert.False(char.IsControl(c) || char.GetUnicodeCategory(c) == System.Globalization.UnicodeCategory.Format));
    }

    [Theory]
    [MemberData(nameof(AcceptedNames))]
    public void Names_in_any_script_are_accepted(string name)
    {
        Assert.Null(BoardProtocol.NameProblem(name));
        Assert.Null(BoardNames.Problem(name, 25));
    }

    [Theory]
    [MemberData(nameof(RefusedNames))]
    public async Task The_board_answers_a_refused_name_with_400_and_stores_nothing(string what, string name)
    {
        await using var board = await BoardTestServer.StartAsync();
        // Builds the address by hand and so skips the game's own check, leaving the refusal to the
        // board.
        var reply = await board.RawGetAsync($"/lb/{board.PrivateCode}/add-pipe/{BoardProtocol.EscapeName(name)}/10");
        Assert.True(reply.Status == HttpStatusCode.BadRequest, $"{what}: {reply.Status}");
        Assert.Equal("", (await board.ListAsync()).Body);
    }

    [Fact]
    public void The_screen_sends_nothing_for_a_name_the_board_would_refuse()
    {
        var web = new FakeWebClient();
        using var screen = new HighScoresWorld(web, best: 50f, name: "\u3164");
        // Must be on before the click, since the last assertion reads the captured lines.
        screen.World.Log.Capture = true;
        screen.Ticks(2);
        // The screen makes requests of its own when it opens, so only those made after this count
        // are searched.
        int before = web.Requested.Count;
        screen.Click("Submit Score   50");
        screen.Ticks(2);
        Assert.DoesNotContain(web.Requested.Skip(before), r => r.Contains("/add-pipe/", StringComparison.Ordinal));
        Assert.Single(screen.World.Log.Lines, l => l.StartsWith("High scores: not submitted, name has nothing visible", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_non_ASCII_name_leaves_with_lowercase_escapes_exactly_as_built()
    {
        // Port 0 lets the system choose a free port, which can be read only after Start. A bare
        // socket is used because it shows the request as sent, before any server has decoded it.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        var address = BoardProtocol.SubmitAddress(BoardProtocol.PrivateUrl($"http://127.0.0.1:{port}", "CODE"), "Zoë Ünal/李", 1234.5f);
        // The expected text is the name's UTF-8 bytes in lowercase hex: ë is c3 ab, Ü is c3 9c and
        // 李 is e6 9d 8e. The space turns into a plus sign, the slash into %2f, and the score of
        // 1234.5 is cut to 1234.
        Assert.EndsWith("/add-pipe/Zo%c3%ab+%c3%9cnal%2f%e6%9d%8e/1234", address);

        using var web = new HttpWebClient();
        var request = web.Get(address);
        using var socket = await listener.AcceptSocketAsync().WaitAsync(TimeSpan.FromSeconds(20));
        var requestLine = await ReadRequestLineAsync(socket);
        // Content-Length matches the two bytes of "ok", so the client knows where the body ends.
        // The reply goes out before the pump starts, as the pump waits for the request to be done.
        await socket.SendAsync("HTTP/1.1 200 OK\r\nContent-Length: 2\r\nConnection: close\r\n\r\nok"u8.ToArray());
        Net.HttpWebClientTests.PumpUntilDone(web, request);

        Assert.Equal("GET /lb/CODE/add-pipe/Zo%c3%ab+%c3%9cnal%2f%e6%9d%8e/1234 HTTP/1.1", requestLine);
        Assert.Equal("ok", request.Text);
    }

    [Fact]
    public async Task A_non_ASCII_name_goes_to_the_board_and_comes_back_through_the_games_own_client()
    {
        await using var board = await BoardTestServer.StartAsync();
        using var web = new HttpWebClient();
        var submit = web.Get(BoardProtocol.SubmitAddress(BoardProtocol.PrivateUrl(board.BaseUrl, board.PrivateCode), "Zoë Ünal", 1234f));
        Net.HttpWebClientTests.PumpUntilDone(web, submit);
        Assert.Equal(200, submit.StatusCode);
        Assert.Equal("Zoë Ünal|1234\n", submit.Text);

        // Reads the list back by the public code, the way a screen does, and not from the reply to
        // the submission.
        var list = web.Get(BoardProtocol.ListAddress(BoardProtocol.PublicUrl(board.BaseUrl, board.PublicCode)));
        Net.HttpWebClientTests.PumpUntilDone(web, list);
        Assert.Equal([new BoardEntry("Zoë Ünal", "1234")], BoardProtocol.ParseReply(list.Text));
    }

    private static async Task<string> ReadRequestLineAsync(Socket socket)
    {
        // Reading one byte at a time stops exactly at the line feed. The loop also ends if the
        // client closes the connection, and the token cancels the wait after 20 seconds.
        var bytes = new List<byte>();
        var one = new byte[1];
        using var cancel = new CancellationTokenSource(TimeSpan.FromSeconds(20));
        while (await socket.ReceiveAsync(one, cancel.Token) == 1 && one[0] != '\n') bytes.Add(one[0]);
        // Read the rest of the head so the client is not cut off mid-request.
        var head = new byte[4096];
        // Available is checked before each read, so the loop ends once the buffer is empty. A
        // socket error here is ignored because the request line has already been read.
        socket.ReceiveTimeout = 200;
        try { while (socket.Available > 0) socket.Receive(head); } catch (SocketException) { }
        return Encoding.ASCII.GetString(bytes.ToArray()).TrimEnd('\r');
    }
}
