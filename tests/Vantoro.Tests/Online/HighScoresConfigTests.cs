/*
 * Checks that the highScores scene takes its two board addresses from the "board" section of the
 * JSON configuration. Open builds a world on the parsed settings and loads the scene without
 * running a tick, so the addresses must be set by the load alone.
 */
using Vantoro.Engine;
using Vantoro.Engine.Data;
using Vantoro.Game;
using Vantoro.Game.Config;
using Vantoro.Game.Online;

namespace Vantoro.Tests.Online;

public class HighScoresConfigTests
{
    private const string Private = "AbCdEfGhIjKlMnOpQrStUvWxYz0123456789AbCdEfGh";
    private const string Public = "0123456789abcdef01234567";

    private static HighScores Open(Settings config)
    {
        var w = GameApp.CreateWorld(new WorldOptions { Settings = config });
        w.LoadSceneNow("highScores");
        return w.FindComponent<HighScores>()!;
    }

    [Fact]
    public void The_board_addresses_come_from_configuration()
    {
        // The url's closing slash is not doubled: it is followed directly by "lb/" and the code.
        var board = Open(GameConfig.FromJson($$$"""{"board": {"url": "http://127.0.0.1:5080/", "privateCode": "{{{Private}}}", "publicCode": "{{{Public}}}"}}"""));
        Assert.Equal("http://127.0.0.1:5080/lb/" + Private, board.PRIVATEURL);
        Assert.Equal("http://127.0.0.1:5080/lb/" + Public, board.PUBLICURL);
    }

    /// <summary>
    /// Codes without a url give empty strings, not a bare "lb/" path.
    /// </summary>
    [Fact]
    public void Without_an_address_the_screen_has_nowhere_to_send()
    {
        var board = Open(GameConfig.FromJson($$$"""{"board": {"privateCode": "{{{Private}}}", "publicCode": "{{{Public}}}"}}"""));
        Assert.Equal("", board.PRIVATEURL);
        Assert.Equal("", board.PUBLICURL);
    }
}
