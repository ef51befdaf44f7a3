using Vantoro.Engine;
using Vantoro.Game.replay;
using Vantoro.Game.settings;

namespace Vantoro.Game.online;

/// <summary>
/// On the end-of-run screen, when a web board is configured: a button that sends the run just
/// finished to the board, which plays it again and records the score it finds, marked verified.
/// The caption then says what the board answered.
/// </summary>
public sealed class SubmitReplayOffer : Component
{
    public const string OfferCaption = "SEND RUN TO BOARD";
    public const string SendingCaption = "BOARD IS CHECKING THE RUN...";

    string _url = "";
    string _privateCode = "";
    Replay? _sent;
    string? _caption;
    bool _sending;

    /// <summary>What the button says now; null while there is nothing to offer.</summary>
    public string? Caption => _caption ?? (Offered is not null ? OfferCaption : null);

    /// <summary>Where the finished run comes from: the run recorder's last run, unless set otherwise.</summary>
    public Func<Replay?>? Source;

    /// <summary>The finished run this screen can send: the last one, unless it has gone already (or was played with assists, which the board never counts).</summary>
    Replay? Offered => _url.Length > 0 && _privateCode.Length > 0 && (Source?.Invoke() ?? RunRecorder.Of(World)?.LastFinished) is { Assisted: false } r && r != _sent ? r : null;

    protected override void OnCreated()
    {
        var options = World.Settings.Get<WebBoardOptions>();
        _url = options.Url.Trim();
        _privateCode = options.PrivateCode.Trim();
    }

    protected override void OnGui(Gui gui)
    {
        if (Caption is not { } caption)
            return;
        int W = World.ScreenWidth;
        var area = new Rect(W / 2f - 150, 12, 300, 40);
        if (_sending || _caption is not null)
            gui.Label(area, caption);
        else if (gui.Button(area, caption) && Offered is { } run)
            Send(run);
    }

    void Send(Replay run)
    {
        _sent = run;
        _sending = true;
        _caption = SendingCaption;
        StartRoutine(BoardReplayClient.Submit(World.Web, _url, _privateCode, World.Shell.DeviceName, run.Write(), verdict =>
        {
            _sending = false;
            _caption = verdict.Verified ? "BOARD: " + verdict.Text.ToUpperInvariant() : "BOARD REFUSED: " + Short(verdict.Text);
            Log.Write(verdict.Verified ? $"Board: run verified ({verdict.Text})" : $"Board: run not recorded ({verdict.Status}: {verdict.Text})");
        }));
    }

    static string Short(string text) => text.Length > 40 ? text[..40] + "..." : text;
}
