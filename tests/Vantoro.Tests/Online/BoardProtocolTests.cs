/*
 * Checks the text forms that the game and the leaderboard exchange: escaped player names, scores
 * as digits, addresses and pipe-separated replies. Fixed tables pin the exact output, while a
 * property test sends random names through BoardProtocol.EscapeName and back through
 * BoardNames.TryUnescape, so the escaping and the board's unescaping must agree. The tests share
 * no changing state and can run in any order.
 */
using CsCheck;
using Vantoro.Board;
using Vantoro.Game.Core;

namespace Vantoro.Tests.Online;

public class BoardProtocolTests
{
    [Theory]
    [InlineData("Ann Lee", "Ann+Lee")]
    [InlineData("a/b", "a%2fb")]
    [InlineData("a|b", "a%7cb")]
    [InlineData("100%", "100%25")]
    [InlineData("a+b", "a%2bb")]
    [InlineData("Zoë", "Zo%c3%ab")]
    [InlineData("日本", "%e6%97%a5%e6%9c%ac")]
    [InlineData("😀", "%f0%9f%98%80")]
    [InlineData("tab\there\n", "tab%09here%0a")]
    [InlineData("\u007f", "%7f")]
    [InlineData("@&;:<>=?\"'/\\!#%+$,{}|^[]`", "%40%26%3b%3a%3c%3e%3d%3f%22%27%2f%5c%21%23%25%2b%24%2c%7b%7d%7c%5e%5b%5d%60")]
    [InlineData("AZaz09-_.~*()", "AZaz09-_.~*()")]
    [InlineData("", "")]
    public void Names_are_escaped_byte_by_byte(string name, string escaped) =>
        Assert.Equal(escaped, BoardProtocol.EscapeName(name));

    /// <summary>
    /// The ties show the rule: 2.5 goes down to 2 and 3.5 up to 4, each to its even neighbour. A
    /// small negative score must give 0 without a minus sign, and NaN gives 0 too.
    /// </summary>
    [Theory]
    [InlineData(0f, "0")]
    [InlineData(2.5f, "2")]
    [InlineData(3.5f, "4")]
    [InlineData(1234.6f, "1235")]
    [InlineData(-0.4f, "0")]
    [InlineData(16777216f, "16777216")]
    [InlineData(float.NaN, "0")]
    public void Scores_are_rounded_half_to_even_and_written_as_digits(float score, string text) =>
        Assert.Equal(text, BoardProtocol.FormatScore(score));

    [Fact]
    public void Addresses_are_built_from_the_base_address_and_codes()
    {
        // One base address ends in a slash and the other does not; both must give exactly one
        // slash before lb.
        string privateUrl = BoardProtocol.PrivateUrl("http://127.0.0.1:5080/", "PRIV");
        string publicUrl = BoardProtocol.PublicUrl("http://127.0.0.1:5080", "0123abcd");

        Assert.Equal("http://127.0.0.1:5080/lb/PRIV", privateUrl);
        Assert.Equal("http://127.0.0.1:5080/lb/0123abcd", publicUrl);
        Assert.Equal("http://127.0.0.1:5080/lb/PRIV/add-pipe/Ann+Lee%2fx/42", BoardProtocol.SubmitAddress(privateUrl, "Ann Lee/x", 42.5f));
        Assert.Equal("http://127.0.0.1:5080/lb/0123abcd/pipe", BoardProtocol.ListAddress(publicUrl));
    }

    public static TheoryData<string, string[]> Replies => new()
    {
        { "", [] },
        { "|Bob||120|", ["Bob=120"] },
        { "Ann|300\nBob|120\n", ["Ann=300", "Bob=120"] },
        { "\n\nAnn|300\n\n\nBob|120", ["Ann=300", "Bob=120"] },
        { "Ann|300|12|note|date|0\n", ["Ann=300"] },
        { "Solo\n", ["Solo="] },
        { "||\nAnn|1", ["=", "Ann=1"] },
    };

    [Theory]
    [MemberData(nameof(Replies))]
    public void Replies_split_into_entries_with_empty_lines_and_fields_skipped(string reply, string[] expected)
    {
        // An entry without a score field, such as Solo, must come out as "Solo=".
        var entries = BoardProtocol.ParseReply(reply).Select(e => e.Name + "=" + e.Score);
        Assert.Equal(expected, entries);
    }

    /// <summary>
    /// Picks code points and leaves out 0xD800 to 0xDFFF, because char.ConvertFromUtf32 throws on
    /// surrogates. Reserved characters have a source of their own so that they turn up often.
    /// </summary>
    static readonly Gen<string> AnyName =
        Gen.OneOf(
                Gen.Int[0, 0x7F],
                Gen.Char["@&;:<>=?\"'/\\!#%+$,{}|^[]` "].Select(c => (int)c),
                Gen.Int[0x80, 0xD7FF],
                Gen.Int[0xE000, 0x10FFFF])
            .Array[0, 40]
            .Select(points => string.Concat(points.Select(char.ConvertFromUtf32)));

    [Fact]
    public void Escaping_then_the_boards_unescaping_gives_the_name_back()
    {
        AnyName.Sample(name =>
        {
            string escaped = BoardProtocol.EscapeName(name);
            // one printable ASCII path segment, whatever the name holds
            Assert.All(escaped, c => Assert.InRange(c, '!', '~'));
            Assert.DoesNotContain('/', escaped);
            Assert.True(BoardNames.TryUnescape(escaped, out string back));
            Assert.Equal(name, back);
        }, iter: 5000);
    }
}
