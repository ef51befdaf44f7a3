using Vantoro.Engine;
using Vantoro.Game.art;
using Vantoro.Game.platform;
using Vantoro.Game.progress;
using Vantoro.Game.replay;
using Vantoro.Game.config;
using Vantoro.Game.core;
using Vantoro.Game.sound;

namespace Vantoro.Game.online;

/// <summary>
/// The end-of-run panel's "SEND RUN" button, when a web board is configured: it sends the run just
/// finished to the board, which plays it again and records the score it finds, marked verified.
/// The line under it says, before anything is sent, under which name it goes (and asks for one
/// the first time), then what came of it: on the board, the board refused it and why, or the
/// board could not be reached (the button then offers to try again). An assisted run is not sent,
/// and the line says why.
/// </summary>
public sealed class SubmitReplayOffer : Component
{
    public const string ButtonName = "sendRun";
    public const string OfferCaption = "SEND RUN";
    public const string SendingCaption = "SENDING...";
    public const string RetryCaption = "TRY AGAIN";
    public const string SentCaption = "SENT";
    public const string NotSentCaption = "NOT SENT";
    public const string AskName = "Tap SEND RUN and give your name for the board";
    public const string Checking = "The board is playing the run again to check it...";
    public const string Unreachable = "Can't reach the board. Check the connection and try again.";
    public const string AssistedText = "Assisted runs can't go on the board: it counts only runs played without assists.";
    public const string StillChecking = "The board is still checking the run: look for it on the board later.";
    /// <summary>Picked by a ray from the camera as far as the end-of-run screen's other buttons.</summary>
    public const float RayDistance = GameEndMenu.RayDistance;
    /// <summary>How wide the message lines may run, in world units (the panel's inside).</summary>
    public const float MessageWidth = 17f;
    public const int MessageLines = 3;

    // Scene data: the button block, its caption, and the lines under it (all optional: a screen
    // without them still sends, which the tests use).
    public SceneObject? Button;
    public TextMesh? ButtonCaption;
    public BoxRenderer? ButtonBox;
    public TextMesh? MessageText;
    public Color ReadyColor = Color.FromHex("2f9a8a");
    public Color DimColor = Color.FromHex("6a6a78");

    enum State { Ready, Sending, Sent, Refused, CanRetry }

    string _url = "";
    string _privateCode = "";
    Replay? _run;
    State _state;
    string _message = "";

    /// <summary>What the button says now; null while there is nothing to offer (no board, no run).</summary>
    public string? Caption => !Shown ? null : _run!.Assisted ? NotSentCaption : _state switch
    {
        State.Sending => SendingCaption,
        State.Sent => SentCaption,
        State.Refused => NotSentCaption,
        State.CanRetry => RetryCaption,
        _ => OfferCaption,
    };

    /// <summary>The line under the button: the name it goes under, or what came of it.</summary>
    public string Message => !Shown ? "" : _run!.Assisted ? AssistedText : _state switch
    {
        State.Ready => PlayerName.Get(World) is { Length: > 0 } name ? $"Sends this run to the board as {name}" : AskName,
        _ => _message,
    };

    /// <summary>A board is configured and there is a finished run to send.</summary>
    public bool Shown => _url.Length > 0 && _privateCode.Length > 0 && _run != null;

    /// <summary>Where the finished run comes from: the run recorder's last run, unless set otherwise.</summary>
    public Func<Replay?>? Source;

    protected override void OnCreated()
    {
        var options = World.Settings.Get<WebBoardOptions>();
        _url = options.Url.Trim();
        _privateCode = options.PrivateCode.Trim();
    }

    protected override void OnBeforeFirstFrame()
    {
        _run = Source?.Invoke() ?? RunRecorder.Of(World)?.LastFinished;
        Show();
    }

    protected override void OnFrame()
    {
        if (Button != null && Input.PointerWentDown && Camera.Main(World) is { } cam
            && cam.Raycast(Input.PointerPosition, RayDistance, out var hit) && hit.SceneObject == Button)
            Press();
        Show();
    }

    /// <summary>A tap on the button: asks for a name first if there is none, then sends; again after a failure.</summary>
    public void Press()
    {
        if (!Shown || _run!.Assisted || _state is State.Sending or State.Sent or State.Refused) return;
        AudioManager.Click(World);
        if (PlayerName.Get(World).Length == 0)
        {
            NameCard.Open(World, _ => Send());
            return;
        }
        Send();
    }

    void Send()
    {
        if (!Shown || _state is State.Sending or State.Sent or State.Refused) return;
        var run = _run!;
        var name = PlayerName.Get(World);
        if (name.Length == 0) return;
        _state = State.Sending;
        _message = Checking;
        StartRoutine(BoardReplayClient.Submit(World.Web, _url, _privateCode, name, run.Write(), verdict =>
        {
            (_state, _message) = Outcome(verdict);
            Log.Write(verdict.Verified ? $"Board: run verified ({verdict.Text})" : $"Board: run not recorded ({verdict.Status}: {verdict.Text})");
        }));
    }

    /// <summary>
    /// What the board's answer means for the player: on the board; refused for a reason of the run's
    /// own (no use sending it again); or not reached, busy or slow, when trying again may work.
    /// </summary>
    static (State, string) Outcome(BoardVerdict v)
    {
        var why = v.Text.Length > 0 ? v.Text : "no reason given";
        return v.Status switch
        {
            200 => (State.Sent, "On the board: " + why),
            0 => (State.CanRetry, Unreachable),
            202 => (State.CanRetry, StillChecking),
            408 or 429 or >= 500 => (State.CanRetry, "The board is busy (" + why + "). Try again in a moment."),
            _ => (State.Refused, "The board refused the run: " + why),
        };
    }

    void Show()
    {
        Button?.SetActive(Shown);
        if (!Shown) { if (MessageText != null) MessageText.Text = ""; return; }
        if (ButtonCaption != null) ButtonCaption.Text = Caption!;
        if (ButtonBox != null) ButtonBox.Color = _run!.Assisted || _state is State.Sending or State.Sent or State.Refused ? DimColor : ReadyColor;
        if (MessageText != null) MessageText.Text = OverlayKit.Wrap(Message, MessageText.CharacterSize, MessageWidth, MessageLines);
    }
}
