using System.Collections;
using System.Numerics;
using Vantoro.Engine;
using Vantoro.Engine.Net;
using Vantoro.Game.art;
using Vantoro.Game.content;
using Vantoro.Game.core;

namespace Vantoro.Game.online;

/// <summary>
/// The web high-score screen: the shared list, a name field and a button that submits the
/// best score. Drawn entirely with the immediate-mode GUI; talks to the board with plain
/// text requests.
/// </summary>
[LogName("highScores")]
public sealed class HighScores : Component
{
    /// <summary>Below this screen height the compact skin is used.</summary>
    public const int SmallScreenHeight = 700;
    /// <summary>Shorter stored text than this counts as "no list yet".</summary>
    public const int MinListLength = 50;
    public const int NameMaxLength = BoardProtocol.NameMaxLength;
    public const string WaitText = "Getting Data....plz wait";
    public const string SubmitCaption = "Submit Score   ";
    /// <summary>In place of the wait label when no board is set up: nothing will ever arrive.</summary>
    public const string NoBoardText = "No board is set up";
    /// <summary>In place of the list when the board answered with no entries.</summary>
    public const string EmptyText = "No scores yet: be the first!";
    /// <summary>Above an empty name field: the first time a name is needed, it is asked for.</summary>
    public const string NamePrompt = "Enter Your Name";
    /// <summary>In place of the submit button before there is a score worth sending.</summary>
    public const string NoScoreText = "Play a run to send a score";

    /// <summary>Pause after a list reply before asking again, so an empty board or no network isn't hammered.</summary>
    public const float ListRetrySeconds = 3f;
    /// <summary>The pause doubles after each failed request, up to this.</summary>
    public const float MaxRetrySeconds = 60f;
    /// <summary>How long a 429 without Retry-After stops the asking; and the most a Retry-After is obeyed for.</summary>
    public const float BusyDefaultSeconds = 60f, BusyMaxSeconds = 3600f;
    /// <summary>In place of the wait label when no answer came (no network, refused, timed out).</summary>
    public const string UnreachableText = "The board can't be reached";
    /// <summary>In place of the wait label after a reply too large to take: it isn't asked for again this visit.</summary>
    public const string TooLargeText = "The board's answer was too large";
    static readonly TimeSpan RequestTimeout = TimeSpan.FromSeconds(15);

    // Scene data.
    /// <summary>The board's write address (web address + "/lb/" + private code). Never logged or shown.</summary>
    public string PRIVATEURL = "";
    /// <summary>The board's read address (web address + "/lb/" + public code).</summary>
    public string PUBLICURL = "";
    public GuiSkin skin1 = new();
    public GuiSkin skin2 = new();
    public float namesSpace;
    public float scoreSpace = 12f;

    public string highScoresString = "";
    public float bScore;
    public Vector2 scrollPosition = Vector2.Zero;
    public string playerName = NamePrompt;

    WebRequest? _listRequest;
    double _nextListAt = double.NegativeInfinity;
    double _retrySeconds = ListRetrySeconds;
    string? _listProblem;
    bool _listRefused;
    bool _listFailing;
    bool _notConfiguredLogged;
    string? _parsedFrom;
    List<BoardEntry> _entries = new();
    bool _answered;
    string? _submitProblem;
    HashSet<string> _verified = new(StringComparer.Ordinal);
    WebRequest? _marksRequest;

    /// <summary>Names the board played back and checked itself; drawn with a mark after the name.</summary>
    public IReadOnlySet<string> VerifiedNames => _verified;

    /// <summary>True while a list request waits for its reply.</summary>
    public bool IsListing => _listRequest != null;

    /// <summary>The board has answered at least once this visit (an empty board is an answer too).</summary>
    public bool HasAnswer => _answered;

    /// <summary>There is a score to send: a best of 0 (no run yet) is not offered.</summary>
    public bool HasScore => BoardProtocol.FormatScore(bScore) != "0";

    /// <summary>Why the last submission was not sent, or null.</summary>
    public string? SubmitProblem => _submitProblem;

    /// <summary>What went wrong with the last list request (shown in place of the wait label), or null.</summary>
    public string? ListProblem => _listProblem;

    protected override void OnBeforeFirstFrame()
    {
        bScore = BestOfAll(Prefs);
        // The player's own name, never the computer's: empty (and asked for) until they give one.
        playerName = PlayerName.Get(World);
        if (World.ScreenHeight < SmallScreenHeight)
            skin1 = skin2;
    }

    protected override void OnFrame()
    {
        if (Input.GetKey(Key.Escape))
            World.LoadScene("MainMenu");
    }

    protected override void OnGui(Gui gui)
    {
        int W = World.ScreenWidth;
        int H = World.ScreenHeight;
        gui.Skin = skin1;

        if (gui.Button(new Rect(W - 120, H - 40, 100, 40), "BACK"))
            World.LoadScene("MainMenu");

        gui.Box(new Rect(W / 5.5f, H / 5, W / 1.5f, H / 1.8f), "HighScores");
        if (_kind != null)
            gui.Label(new Rect(W / 5.5f, H / 5 - 34, W / 1.5f, 30), _kind);

        scrollPosition = gui.BeginScrollView(new Rect(W / 5.5f, H / 4, W / 1.5f, H / 2), scrollPosition, new Rect(0, 0, 0, H));
        var entries = Entries();
        if (PUBLICURL.Length == 0)
        {
            // Nothing would ever arrive: say so rather than wait.
            IsConfigured(PUBLICURL);
            gui.Label(new Rect(W / 28, 0, W / 1.5f - W / 28, 60), NoBoardText);
        }
        else if (highScoresString.Length < MinListLength)
        {
            // A short board (every new one) is asked again now and then, but once it has answered
            // its rows show alone: the label would be drawn over row 1.
            KeepListing();
            if (!_answered && _listProblem != null)
            {
                // wrapped to the list's width: a message is a few words, never cut off
                var width = W / 1.5f - W / 28 - 8;
                if (!ReferenceEquals(_wrappedFrom, _listProblem))
                {
                    _wrapped = platform.OverlayKit.Wrap(_listProblem, gui.Skin.Label.FontSize, width);
                    _wrappedFrom = _listProblem;
                }
                gui.Label(new Rect(W / 28, 0, width, 30 * (1 + _wrapped.Count(c => c == '\n'))), _wrapped);
            }
            else if (!_answered)
                gui.Label(new Rect(W / 28, 0, W / 2, 30), WaitText);
            else if (entries.Count == 0)
                gui.Label(new Rect(W / 28, 0, W / 1.5f - W / 28, 30), EmptyText);
        }
        for (int k = 0; k < entries.Count; k++)
        {
            float y = 30 * k;
            gui.Label(new Rect(namesSpace, y, W / 2, 30), entries[k].Name);
            if (_verified.Contains(entries[k].Name))
                gui.Label(new Rect(namesSpace + PixelFont.LineWidth(entries[k].Name + " ", gui.Skin.Label.FontSize), y, 30, 30), VerifiedMark);
            gui.Label(new Rect(W / scoreSpace, y, W / 2, 30), entries[k].Score);
        }
        gui.EndScrollView();

        if (_submitProblem != null)
        {
            // wrapped, growing upwards from just above the name field
            if (!ReferenceEquals(_submitWrappedFrom, _submitProblem))
            {
                _submitWrapped = platform.OverlayKit.Wrap(_submitProblem, gui.Skin.Label.FontSize, W - 20);
                _submitWrappedFrom = _submitProblem;
            }
            var lines = 1 + _submitWrapped.Count(c => c == '\n');
            gui.Label(new Rect(10, H - 122 - 30 * (lines - 1), W - 20, 30 * lines), _submitWrapped);
        }
        else if (playerName.Length == 0)
            gui.Label(new Rect(10, H - 122, 300, 30), NamePrompt);
        var typed = gui.TextField(new Rect(10, H - 90, 200, 40), playerName, NameMaxLength);
        if (typed != playerName) _submitProblem = null;
        playerName = typed;

        // without a board to send to there is nothing to submit
        if (PRIVATEURL.Length == 0)
            return;
        if (!HasScore)
            gui.Label(new Rect(10, H - 40, 300, 40), NoScoreText);
        else if (gui.Button(new Rect(10, H - 40, 200, 40), SubmitCaption + BoardProtocol.FormatScore(bScore)))
            StartRoutine(AddScoreWithPipe());
    }

    /// <summary>
    /// The best to offer: "bestScore", which the end-of-run screen writes only when the player
    /// leaves it by PLAY or TOP, or the best of any run scene when that is higher, so a run left
    /// by HEROES or the pause panel's exit isn't offered as a score of 0.
    /// </summary>
    public static float BestOfAll(Engine.Data.PreferenceStore prefs)
    {
        var best = prefs.Get(SavedKeys.BestScore);
        foreach (var c in ShopCharacters.All)
            best = MathF.Max(best, prefs.Get(SavedKeys.SceneBest(c.RunScene)));
        return best;
    }

    /// <summary>Sends the best score under <see cref="playerName"/>; the reply (the list) replaces the shown text.</summary>
    public IEnumerator AddScoreWithPipe()
    {
        if (!IsConfigured(PRIVATEURL))
            yield break;
        // A best of 0 is no run at all: the board gets nothing.
        if (!HasScore)
            yield break;
        // The board would refuse it: nothing is sent for a name it can't show, and the player is told why.
        if (PlayerName.Problem(playerName) is { } problem)
        {
            _submitProblem = "Not sent: " + problem;
            Log.Write($"High scores: not submitted, {problem}");
            yield break;
        }
        _submitProblem = null;
        // the name the player sends is the one they go by from now on, on every screen
        PlayerName.TrySet(World, playerName, out _);
        var request = World.Web.Get(BoardProtocol.SubmitAddress(PRIVATEURL, playerName, bScore), RequestTimeout);
        yield return Wait.Until(() => request.IsDone);
        if (!IsSuccess(request))
        {
            // An error page is no list: the list shown stays, and the player learns what happened.
            // (The error text could name the address, and this one carries the private code.)
            _submitProblem = "Not sent: " + Lowered(ProblemOf(request, out var wait));
            if (wait > 0) _nextListAt = Math.Max(_nextListAt, Time.UnscaledSeconds + wait);
            Log.Write($"High scores: submitting the score failed ({Describe(request)})");
            yield break;
        }
        _answered = true;
        highScoresString = request.Text ?? "";
        FetchMarks();
    }

    /// <summary>Fetches the list; the reply replaces the shown text.</summary>
    public IEnumerator GetScores()
    {
        if (!IsConfigured(PUBLICURL))
            yield break;
        string address = BoardProtocol.ListAddress(PUBLICURL);
        var request = World.Web.Get(address, RequestTimeout);
        _listRequest = request;
        try
        {
            yield return Wait.Until(() => request.IsDone);
            if (IsSuccess(request))
            {
                _listFailing = false;
                _listProblem = null;
                _retrySeconds = ListRetrySeconds;
                _answered = true;
                highScoresString = request.Text ?? "";
                FetchMarks();
                yield break;
            }
            // An error page (HTML from a proxy, a 500) is never shown as the list.
            _listProblem = ProblemOf(request, out var wait);
            if (!_listFailing)
                // the board's address without the code it carries
                Log.Write($"High scores: no list from {BoardMarks.BaseOf(PUBLICURL)}: {Describe(request)}");
            _listFailing = true;
            if (request.Error == WebRequest.TooLargeError)
            {
                // asking again would only fetch the same answer again
                _listRefused = true;
                Log.Write("High scores: the board's answer was too large; not asked again on this visit");
            }
            wait = wait > 0 ? wait : _retrySeconds;
            _retrySeconds = Math.Min(_retrySeconds * 2, MaxRetrySeconds);
            _pause = wait;
        }
        finally
        {
            _listRequest = null;
            _nextListAt = Math.Max(_nextListAt, Time.UnscaledSeconds + _pause);
            _pause = ListRetrySeconds;
        }
    }

    public static readonly string VerifiedMark = PixelFont.VerifiedMark.ToString();

    /// <summary>What the board's list holds, said above it once the board has told us.</summary>
    public const string VerifiedOnlyText = "VERIFIED RUNS ONLY";
    public static readonly string MixedText = VerifiedMark + " = RUN CHECKED BY THE BOARD";
    string? _kind;

    /// <summary>Which kind of list is shown (<see cref="VerifiedOnlyText"/> or <see cref="MixedText"/>), null until the board says.</summary>
    public string? ListKind => _kind;

    /// <summary>Asks the board's public list which entries it verified; one request at a time, after each list reply.</summary>
    void FetchMarks()
    {
        if (_marksRequest != null || PUBLICURL.Length == 0 || highScoresString.Length == 0)
            return;
        var request = World.Web.Get(BoardMarks.ListAddress(BoardMarks.BaseOf(PUBLICURL)), RequestTimeout);
        _marksRequest = request;
        request.Done += r =>
        {
            _marksRequest = null;
            // a board without the public list (an older one) just shows no marks
            if (r.StatusCode == 200)
            {
                _verified = BoardMarks.Parse(r.Text);
                _kind = BoardMarks.VerifiedOnly(r.Text) ? VerifiedOnlyText : MixedText;
            }
        };
    }

    /// <summary>The text without the characters that separate the board's path parts and fields.</summary>
    public static string Clean(string s) => s.Replace("/", "").Replace("|", "");

    double _pause = ListRetrySeconds;
    string? _wrappedFrom;
    string _wrapped = "";
    string? _submitWrappedFrom;
    string _submitWrapped = "";

    /// <summary>
    /// What to tell the player about a request that brought no list, and how long the board asked
    /// to be left alone (0 when it didn't say).
    /// </summary>
    static string ProblemOf(WebRequest r, out double waitSeconds)
    {
        waitSeconds = 0;
        if (r.StatusCode == 429)
        {
            waitSeconds = Math.Clamp(r.RetryAfter?.TotalSeconds ?? BusyDefaultSeconds, 1, BusyMaxSeconds);
            return $"The board is busy: asking again in {Math.Ceiling(waitSeconds):0} s";
        }
        if (r.StatusCode == 503 && r.RetryAfter is { } later)
            waitSeconds = Math.Clamp(later.TotalSeconds, 1, BusyMaxSeconds);
        if (r.Error == WebRequest.TooLargeError) return TooLargeText;
        if (r.StatusCode == 0) return UnreachableText;
        return $"The board answered with an error (HTTP {r.StatusCode})";
    }

    static string Lowered(string s) => s.Length == 0 ? s : char.ToLowerInvariant(s[0]) + s[1..];

    // Our own words and the status: a reply's body or the client's message could name the address.
    static string Describe(WebRequest r) => r.StatusCode == 0 ? r.Error ?? "no answer" : $"HTTP {r.StatusCode}";

    /// <summary>One list request at a time, with a pause between attempts (longer after each failure, as long as a 429 asks).</summary>
    void KeepListing()
    {
        if (_listRequest != null || _listRefused || Time.UnscaledSeconds < _nextListAt)
            return;
        StartRoutine(GetScores());
    }

    List<BoardEntry> Entries()
    {
        if (!ReferenceEquals(_parsedFrom, highScoresString))
        {
            _entries = BoardProtocol.ParseReply(highScoresString);
            _parsedFrom = highScoresString;
        }
        return _entries;
    }

    bool IsConfigured(string address)
    {
        if (address.Length > 0)
            return true;
        if (!_notConfiguredLogged)
            Log.Write("High scores: no board address configured");
        _notConfiguredLogged = true;
        return false;
    }

    static bool IsSuccess(WebRequest request) => request.StatusCode is >= 200 and <= 299 && request.Error == null;
}
