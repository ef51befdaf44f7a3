/*
 * Draws the achievements list, one leaderboard or the list of leaderboards from a
 * LocalGamesService, and shows short notes that fade out. GamesScreen.Open either switches the
 * screen the service already has open or builds a fixed frame and gives it to PlatformHost; the
 * rows inside that frame are thrown away and drawn again by Rebuild. OnFrame compares the
 * service's version and sign-in flag with those last drawn, so changes reach the screen by
 * polling. The screen holds the host from its creation and gives the hold back once, however it
 * ends. GamesToast is independent of the service and removes itself by age.
 */
using System.Globalization;
using System.Numerics;
using Vantoro.Engine;

namespace Vantoro.Game.platform;

/// <summary>
/// Picks the page Rebuild draws for a signed-in player. While signed out, each kind leads to the
/// same sign-in page and affects only its title.
/// </summary>
public enum GamesScreenKind { Achievements, Leaderboard, AllLeaderboards }

/// <summary>
/// The games service's own screens over the game: the achievements list (hidden, revealed,
/// unlocked), one leaderboard, or the list of leaderboards. Closed with its button or the back key.
/// </summary>
public sealed class GamesScreen : Component
{
    public const int SortOrder = 1010;
    internal static readonly Color Panel = new(0.09f, 0.11f, 0.17f, 1f);
    internal static readonly Color Row = new(0.14f, 0.17f, 0.26f, 1f);
    internal static readonly Color Accent = new(0.36f, 0.8f, 0.45f);
    internal static readonly Color Muted = new(0.62f, 0.66f, 0.76f);

    public GamesScreenKind Kind { get; private set; }
    public string? LeaderboardId { get; private set; }
    public bool IsClosed { get; private set; }

    private LocalGamesService _service = null!;
    private SceneObject _content = null!;
    private UiText _title = null!;
    /// <summary>
    /// Service version the current rows were drawn from; -1 until the first Rebuild.
    /// </summary>
    private int _shownVersion = -1;
    private bool _shownSigningIn;
    private PlatformHost? _host;
    /// <summary>
    /// True from OnCreated until the first Release, so Close followed by OnDestroyed gives the hold
    /// back only once.
    /// </summary>
    private bool _holding;

    public static GamesScreen Open(World world, LocalGamesService service, GamesScreenKind kind, string? boardId)
    {
        // A screen that is still open is reused, so a second request changes its page instead of
        // stacking another modal canvas and taking another hold. One already closed is skipped
        // even if its object has not been destroyed yet.
        if (service.OpenScreen is { IsClosed: false } up) { up.Switch(kind, boardId); return up; }
        var root = OverlayKit.Canvas("GamesServiceScreen", SortOrder, modal: true, backdrop: new Color(0.02f, 0.03f, 0.06f, 0.94f));
        var screen = root.AddComponent(new GamesScreen { _service = service, Kind = kind, LeaderboardId = boardId });
        // Must come before the root is handed to the host: OnCreated calls Rebuild, which needs
        // _title and _content to exist.
        screen.Build(root);
        service.OpenScreen = screen;
        PlatformHost.For(world).AddOverlay(root);
        return screen;
    }

    /// <summary>
    /// Lays out the parts that outlive a page change: header, title, close button and the empty
    /// content area. Offsets run from the anchor to an element's centre, so the 110-high header
    /// sits at 55.
    /// </summary>
    private void Build(SceneObject root)
    {
        OverlayKit.Image(root, "Header", new Vector2(540, 110), OverlayKit.Top, new Vector2(0, 55), Panel);
        OverlayKit.Image(root, "HeaderEdge", new Vector2(540, 4), OverlayKit.Top, new Vector2(0, 110), Accent, blocks: false);
        OverlayKit.Text(root, "Service", "GAMES", 18, new Vector2(200, 24), OverlayKit.TopLeft, new Vector2(130, 30), Accent, TextAlign.Left);
        _title = OverlayKit.Text(root, "Title", "", 34, new Vector2(380, 44), OverlayKit.TopLeft, new Vector2(220, 70), Color.White, TextAlign.Left);
        OverlayKit.Button(root, "Close", "X", new Vector2(76, 76), OverlayKit.TopRight, new Vector2(-52, 55), Close, new Color(1, 1, 1, 0.12f),
            hotkey: Key.Escape, fontSize: 34);
        _content = new SceneObject("Content");
        // The clear image gives the rows a 540 by 850 area to anchor in, without taking presses
        // itself. Centred at 110 + 425 = 535, it spans 110 to 960, directly below the header.
        _content.AddComponent(new UiImage { Size = new Vector2(540, 850), Anchor = OverlayKit.Top, Color = Color.Clear, BlocksPointer = false });
        _content.At(0, 110 + 425);
        root.Child(_content);
    }

    protected override void OnCreated()
    {
        _host = PlatformHost.For(World);
        _host.Hold();
        _holding = true;
        Rebuild();
    }

    protected override void OnFrame()
    {
        if (_service.Version != _shownVersion || _service.IsSigningIn != _shownSigningIn) Rebuild();
    }

    /// <summary>
    /// Shows another page in the same frame; the host's hold and the service's OpenScreen are left
    /// as they are. boardId matters only for the Leaderboard kind.
    /// </summary>
    internal void Switch(GamesScreenKind kind, string? boardId)
    {
        Kind = kind;
        LeaderboardId = boardId;
        _shownVersion = -1;
        Rebuild();
    }

    /// <summary>The text of every row now on screen (tests read what a player would see).</summary>
    public List<string> RowTexts()
    {
        var list = new List<string>();
        foreach (var t in _content.GetComponentsInChildren<UiText>()) if (t.Text.Length > 0) list.Add(t.Text);
        return list;
    }

    private void Rebuild()
    {
        // Noted before drawing, so a change that arrives while the rows are being built still
        // differs on the next frame and causes another redraw.
        _shownVersion = _service.Version;
        _shownSigningIn = _service.IsSigningIn;
        // ToArray takes a copy because destroying a child alters the list being walked. DestroyNow
        // clears the old rows before new ones are added, so RowTexts does not find both sets.
        foreach (var child in _content.Transform.Children.ToArray()) World.DestroyNow(child.SceneObject);
        if (!_service.IsAuthenticated)
        {
            _title.Text = Kind == GamesScreenKind.Achievements ? "Achievements" : "Leaderboards";
            SignedOut();
            return;
        }
        switch (Kind)
        {
            case GamesScreenKind.Achievements: AchievementsList(); break;
            case GamesScreenKind.Leaderboard: Board(LeaderboardId); break;
            default: BoardList(); break;
        }
        // Reached by each signed-in page, including a leaderboard that is missing or has no score,
        // since those returns only leave Board.
        Footer();
    }

    private void SignedOut()
    {
        var signingIn = _service.IsSigningIn;
        OverlayKit.Text(_content, "SignedOut", signingIn ? "Signing in..." : "You're not signed in", 32, new Vector2(480, 50), OverlayKit.Top, new Vector2(0, 260), Color.White);
        OverlayKit.Text(_content, "SignedOutHint", "Sign in to keep your achievements and best scores.", 22, new Vector2(460, 60), OverlayKit.Top, new Vector2(0, 320), Muted);
        // The button is left out while a sign-in is running, so this page cannot start a second
        // one. The result callback is ignored because OnFrame sees the service's state change and
        // redraws.
        if (!signingIn)
            OverlayKit.Button(_content, "SignIn", "Sign in", new Vector2(260, 72), OverlayKit.Top, new Vector2(0, 420), () => _service.Authenticate(_ => { }),
                Accent, fontSize: 30, labelColor: Color.Black);
    }

    private void Footer()
    {
        OverlayKit.Text(_content, "Player", "Signed in as " + _service.PlayerName, 20, new Vector2(300, 30), OverlayKit.Bottom, new Vector2(-90, -50), Muted, TextAlign.Left);
        OverlayKit.Button(_content, "SignOut", "Sign out", new Vector2(150, 52), OverlayKit.Bottom, new Vector2(170, -50), _service.SignOut,
            new Color(1, 1, 1, 0.12f), fontSize: 22);
    }

    private void AchievementsList()
    {
        var list = _service.Achievements;
        var unlocked = list.Count(a => _service.StatusOf(a.Id).State == AchievementState.Unlocked);
        _title.Text = "Achievements";
        OverlayKit.Text(_content, "Summary", $"{unlocked} of {list.Count} unlocked", 22, new Vector2(480, 30), OverlayKit.Top, new Vector2(0, 30), Muted);
        // Shares 640 pixels among the rows, kept between 70 and 104 each. Six entries would get
        // 106.7 and are held to 104, eight get 80, and ten would get 64 and are raised to 70,
        // making the list 700 high.
        var rowH = list.Count == 0 ? 0 : Math.Clamp(640f / list.Count, 70f, 104f);
        for (var i = 0; i < list.Count; i++)
        {
            var a = list[i];
            var s = _service.StatusOf(a.Id);
            // Centre of the row, below the 70 pixels kept for the summary; with 104-high rows the
            // first two centres are 122 and 226. The plate is drawn 10 shorter than rowH, which
            // leaves the gap between rows.
            var y = 70 + rowH * i + rowH / 2;
            var row = OverlayKit.Image(_content, "Row" + i, new Vector2(500, rowH - 10), OverlayKit.Top, new Vector2(0, y), Row, blocks: false);
            var iconSize = rowH - 26;
            var iconColor = s.State switch { AchievementState.Unlocked => Color.White, AchievementState.Revealed => new Color(0.45f, 0.45f, 0.5f), _ => new Color(0.22f, 0.24f, 0.3f) };
            // A hidden achievement gets no texture, only a dark square with a question mark over
            // it, so its icon does not give it away.
            OverlayKit.Image(row, "Icon", new Vector2(iconSize, iconSize), OverlayKit.Left, new Vector2(12 + iconSize / 2, 0), iconColor,
                s.State == AchievementState.Hidden ? null : a.Icon, blocks: false);
            if (s.State == AchievementState.Hidden)
                OverlayKit.Text(row, "Mystery", "?", 34, new Vector2(iconSize, iconSize), OverlayKit.Left, new Vector2(12 + iconSize / 2, 0), Muted);
            var textX = 24 + iconSize;
            // The last arm replaces the real title and description too, keeping hidden
            // achievements secret. A revealed one shows its progress as a whole percent, or
            // "Locked" at zero.
            var (title, detail, badge, badgeColor) = s.State switch
            {
                AchievementState.Unlocked => (a.Title, a.Description, "Unlocked " + s.UnlockedAt?.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture), Accent),
                AchievementState.Revealed => (a.Title, a.Description, s.Percent > 0 ? $"{s.Percent:0}%" : "Locked", Muted),
                _ => ("Hidden achievement", "Keep playing to reveal it.", "Hidden", Muted),
            };
            // Text fills what the icon leaves, less a 16 margin on the right. For a 104-high row
            // the icon is 78, textX is 102 and w is 382, so the text centre lies at 102 + 191 =
            // 293.
            var w = 500 - textX - 16;
            OverlayKit.Text(row, "Title", title, 24, new Vector2(w, 30), OverlayKit.Left, new Vector2(textX + w / 2, -rowH / 2 + 26), Color.White, TextAlign.Left);
            OverlayKit.Text(row, "Detail", detail, 18, new Vector2(w, 24), OverlayKit.Left, new Vector2(textX + w / 2, 2), Muted, TextAlign.Left);
            OverlayKit.Text(row, "State", badge, 18, new Vector2(w, 24), OverlayKit.Left, new Vector2(textX + w / 2, rowH / 2 - 24), badgeColor, TextAlign.Left);
        }
    }

    private void Board(string? id)
    {
        // A null or unknown id finds no board and gets the "isn't available" page instead of an
        // error.
        var board = _service.Leaderboards.FirstOrDefault(b => b.Id == id);
        if (board == null)
        {
            _title.Text = "Leaderboard";
            OverlayKit.Text(_content, "Missing", "This leaderboard isn't available.", 26, new Vector2(480, 40), OverlayKit.Top, new Vector2(0, 260), Muted);
            return;
        }
        _title.Text = board.Title;
        OverlayKit.Text(_content, "Span", "ALL TIME", 20, new Vector2(480, 30), OverlayKit.Top, new Vector2(0, 34), Accent);
        var entry = _service.ScoreOf(board.Id);
        var card = OverlayKit.Image(_content, "Entry", new Vector2(500, 150), OverlayKit.Top, new Vector2(0, 150), Row, blocks: false);
        if (entry == null)
        {
            OverlayKit.Text(card, "NoScore", "No score yet", 30, new Vector2(460, 40), OverlayKit.Center, new Vector2(0, -18), Color.White);
            OverlayKit.Text(card, "NoScoreHint", "Finish a run to get on the board.", 20, new Vector2(460, 30), OverlayKit.Center, new Vector2(0, 26), Muted);
            return;
        }
        // The rank is fixed text: the page shows a single entry, the player's own.
        OverlayKit.Text(card, "Rank", "#1", 40, new Vector2(90, 60), OverlayKit.Left, new Vector2(60, 0), Accent);
        OverlayKit.Text(card, "Name", _service.PlayerName, 26, new Vector2(260, 34), OverlayKit.Left, new Vector2(240, -22), Color.White, TextAlign.Left);
        OverlayKit.Text(card, "SetAt", "Set " + entry.SetAt.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture), 18, new Vector2(260, 26), OverlayKit.Left, new Vector2(240, 22), Muted, TextAlign.Left);
        OverlayKit.Text(card, "Score", entry.Best.ToString(CultureInfo.InvariantCulture), 40, new Vector2(160, 60), OverlayKit.Right, new Vector2(-90, 0), Color.White, TextAlign.Right);
        OverlayKit.Text(_content, "Note", "Your best score is kept. Beat it to climb higher!", 20, new Vector2(480, 30), OverlayKit.Top, new Vector2(0, 260), Muted);
    }

    private void BoardList()
    {
        _title.Text = "Leaderboards";
        var boards = _service.Leaderboards;
        for (var i = 0; i < boards.Count; i++)
        {
            var b = boards[i];
            var entry = _service.ScoreOf(b.Id);
            var id = b.Id;
            // The button is the row's plate, so a press anywhere on it opens that board in this
            // same screen. The empty label makes OverlayKit skip its own text, and the row adds
            // three of its own. Rows are 96 high and 110 apart.
            var row = OverlayKit.Button(_content, "Board" + i, "", new Vector2(500, 96), OverlayKit.Top, new Vector2(0, 80 + 110 * i),
                () => Switch(GamesScreenKind.Leaderboard, id), Row).SceneObject;
            OverlayKit.Text(row, "Title", b.Title, 26, new Vector2(300, 34), OverlayKit.Left, new Vector2(170, -16), Color.White, TextAlign.Left);
            OverlayKit.Text(row, "Best", entry == null ? "No score yet" : "Your best: " + entry.Best.ToString(CultureInfo.InvariantCulture), 20,
                new Vector2(300, 28), OverlayKit.Left, new Vector2(170, 18), Muted, TextAlign.Left);
            OverlayKit.Text(row, "Open", ">", 34, new Vector2(40, 40), OverlayKit.Right, new Vector2(-34, 0), Accent);
        }
    }

    public void Close()
    {
        if (IsClosed) return;
        // Set before the calls below, so a repeated Close returns at once and Open no longer
        // reuses this screen.
        IsClosed = true;
        Release();
        _service.Close(this);
        World.Destroy(SceneObject);
    }

    private void Release()
    {
        if (!_holding) return;
        _holding = false;
        _host?.Release();
    }

    /// <summary>
    /// Covers a screen destroyed without Close, which would otherwise keep its hold on the host.
    /// After a normal Close it runs as well, so the service's Close receives the same screen twice.
    /// </summary>
    protected override void OnDestroyed()
    {
        IsClosed = true;
        Release();
        _service.Close(this);
    }
}

/// <summary>A short note at the top of the screen from the games service ("Welcome back", "Achievement unlocked").</summary>
public sealed class GamesToast : Component
{
    public const int SortOrder = 1100;
    public const double ShowSeconds = 2.5;
    /// <summary>
    /// Seconds shown so far, in unscaled time, so changing the game's time scale does not stretch
    /// the note.
    /// </summary>
    private double _age;

    public string Title { get; private set; } = "";
    public string? Detail { get; private set; }

    public static GamesToast Show(World world, string title, string? detail)
    {
        // Removes earlier notes first, so a new one replaces them rather than overlapping in the
        // same place.
        foreach (var old in world.FindComponents<GamesToast>()) world.Destroy(old.SceneObject);
        var root = OverlayKit.Canvas("GamesToast", SortOrder, modal: false);
        var toast = root.AddComponent(new GamesToast { Title = title, Detail = detail });
        var card = OverlayKit.Image(root, "Card", new Vector2(440, 84), OverlayKit.Top, new Vector2(0, 70), new Color(0.09f, 0.11f, 0.17f, 0.96f), blocks: false);
        OverlayKit.Image(card, "Mark", new Vector2(10, 84), OverlayKit.Left, new Vector2(5, 0), GamesScreen.Accent, blocks: false);
        // Without a detail line the title is centred; with one it moves up 16 to make room.
        OverlayKit.Text(card, "Title", title, 24, new Vector2(400, 30), OverlayKit.Center, new Vector2(10, detail == null ? 0 : -16), Color.White);
        if (detail != null) OverlayKit.Text(card, "Detail", detail, 20, new Vector2(400, 26), OverlayKit.Center, new Vector2(10, 18), GamesScreen.Muted);
        PlatformHost.For(world).AddOverlay(root);
        return toast;
    }

    protected override void OnFrame()
    {
        _age += Time.UnscaledDeltaTime;
        // Fades over the last 0.4 seconds: full until 2.1, half at 2.3, gone at 2.5. The canvas
        // was made without a backdrop, so the first image found is the card.
        if (GetComponentInChildren<UiImage>() is { } card) card.Alpha = (float)Math.Clamp((ShowSeconds - _age) / 0.4, 0, 1);
        if (_age >= ShowSeconds) World.Destroy(SceneObject);
    }
}
