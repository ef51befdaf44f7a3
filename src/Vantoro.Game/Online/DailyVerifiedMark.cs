using Vantoro.Engine;
using Vantoro.Engine.Net;
using Vantoro.Game.Art;
using Vantoro.Game.Config;
using Vantoro.Game.Core;
using Vantoro.Game.Progress;

namespace Vantoro.Game.Online;

/// <summary>
/// Beside the daily climb's entry: the board's verified mark when this player's score on today's
/// daily board is one the board checked by playing the run again. Asks the board's public list
/// once per date (and again when the date rolls over); shows nothing without a board.
/// </summary>
public sealed class DailyVerifiedMark : Component
{
    static readonly TimeSpan RequestTimeout = TimeSpan.FromSeconds(15);

    /// <summary>The text that shows the mark (empty while there is none).</summary>
    public UiText? Mark;

    /// <summary>The daily climb's date now, "yyyy-MM-dd"; today's climb by the game's calendar unless set otherwise.</summary>
    public Func<string>? Date;

    string _url = "";
    string? _askedFor;
    WebRequest? _request;

    /// <summary>True once the board has said this player's score for the date is verified.</summary>
    public bool Verified { get; private set; }

    protected override void OnCreated() => _url = World.Settings.Get<WebBoardOptions>().Url.Trim();

    protected override void OnFrame()
    {
        if (_url.Length == 0 || _request != null)
            return;
        string date = Date?.Invoke() ?? DailyClimb.Today(World.Clock);
        if (date == _askedFor)
            return;
        _askedFor = date;
        Show(false);
        var request = World.Web.Get(BoardMarks.ListAddress(_url, date), RequestTimeout);
        _request = request;
        request.Done += r =>
        {
            _request = null;
            if (r.StatusCode == 200 && date == _askedFor)
                Show(BoardMarks.Parse(r.Text).Contains(PlayerName.Get(World)));
        };
    }

    void Show(bool verified)
    {
        Verified = verified;
        if (Mark != null)
            Mark.Text = verified ? PixelFont.VerifiedMark.ToString() : "";
    }
}
