/*
 * Draws the games service's achievements and leaderboards as a modal overlay, at most one open per
 * service. Open reuses the screen that is up or builds a new one: Build lays out the fixed header
 * and an empty content area, and Rebuild fills that area for the current kind, or with a sign-in
 * card while nobody is signed in. The screen holds no copy of the service's data; OnFrame compares
 * the service's version and signing-in flag with those last drawn and rebuilds when either
 * differs. Close and OnDestroyed both give back the overlay hold and detach the screen from the
 * service.
 */
using System.Globalization;
using System.Numerics;
using Vantoro.Engine;
using Vantoro.Game.Art;

namespace Vantoro.Game.Platform;

/// <summary>
/// Leaderboard is the kind that reads LeaderboardId; the other two are opened with a null id.
/// Rebuild reaches AllLeaderboards through its default case, so a new kind would show the list of
/// boards until it gets a case of its own.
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
    private UiImage _icon = null!;
    /// <summary>
    /// The service counts its version up from 0, so -1 matches no real version and marks the
    /// content as not yet drawn.
    /// </summary>
    private int _shownVersion = -1;
    /// <summary>
    /// Tracked apart from the version because starting a sign-in sets IsSigningIn without moving
    /// Version.
    /// </summary>
    private bool _shownSigningIn;
    private OverlayHold? _hold;

    public static GamesScreen Open(World world, LocalGamesService service, GamesScreenKind kind, string? boardId)
    {
        // Only one screen exists at a time: a second request turns the open one to the new kind,
        // keeping its canvas and its hold. A closed screen is not reused, even if its object is
        // still waiting to be destroyed.
        if (service.OpenScreen is { IsClosed: false } up) { up.Switch(kind, boardId); return up; }
        var root = OverlayKit.Canvas("GamesServiceScreen", SortOrder, modal: true, backdrop: new Color(0.03f, 0.04f, 0.08f, 0.97f));
        var screen = root.AddComponent(new GamesScreen { _service = service, Kind = kind, LeaderboardId = boardId });
        // Build has to be done before OnCreated runs, because Rebuild uses the title, icon and
        // content fields that are assigned here.
        screen.Build(root);
        service.OpenScreen = screen;
        PlatformHost.For(world).AddOverlay(root);
        return screen;
    }

    private void Build(SceneObject root)
    {
        OverlayKit.Image(root, "Header", new Vector2(540, 110), OverlayKit.Top, new Vector2(0, 55), Color.White, Tex.PanelHeader, slice: 4);
        _icon = OverlayKit.Image(root, "ServiceIcon", new Vector2(54, 54), OverlayKit.TopLeft, new Vector2(52, 52), Color.White, Tex.IconTrophy, blocks: false).GetComponent<UiImage>()!;
        OverlayKit.Text(root, "Service", "GAMES", OverlayKit.Small, new Vector2(200, 24), OverlayKit.TopLeft, new Vector2(196, 28), OverlayKit.Gold, TextAlign.Left);
        _title = OverlayKit.Text(root, "Title", "", OverlayKit.Large, new Vector2(360, 50), OverlayKit.TopLeft, new Vector2(276, 66), Color.White, TextAlign.Left);
        OverlayKit.IconButton(root, "Close", Tex.IconClose, 68, OverlayKit.TopRight, new Vector2(-50, 55), Close, Tex.ButtonOrange, Key.Escape);
        // Everything that changes hangs under this one object, so Rebuild can empty it without
        // touching the header or the close button. It is transparent and lets the pointer through.
        _content = new SceneObject("Content");
        _content.AddComponent(new UiImage { Size = new Vector2(540, 850), Anchor = OverlayKit.Top, Color = Color.Clear, BlocksPointer = false });
        // Positions give an element's centre: the header is 110 high and the content 850, so the
        // centre lies at 110 + 425 = 535 and the area runs from 110 to 960.
        _content.At(0, 110 + 425);
        root.Child(_content);
    }

    protected override void OnCreated()
    {
        // Taken once for the screen's life, not per redraw; Switch keeps the same hold.
        _hold = OverlayHold.Take(World);
        Rebuild();
    }

    protected override void OnFrame()
    {
        if (_service.Version != _shownVersion || _service.IsSigningIn != _shownSigningIn) Rebuild();
    }

    /// <summary>
    /// Redraws at once, since a change of kind or board does not move the service's version and
    /// OnFrame would not notice it.
    /// </summary>
    internal void Switch(GamesScreenKind kind, string? boardId)
    {
        Kind = kind;
        LeaderboardId = boardId;
        _shownVersion = -1;
        Rebuild();
    }

    /// <summary>The text of every label now on screen (tests read what a player would see).</summary>
    public List<string> RowTexts()
    {
        // Walks the content area only, so the header's title and its GAMES label are not in the
        // list.
        var list = new List<string>();
        foreach (var t in _content.GetComponentsInChildren<UiText>()) if (t.Text.Length > 0) list.Add(t.Text);
        return list;
    }

    private void Rebuild()
    {
        // Both marks are stored before drawing, so OnFrame compares against the state these rows
        // were made from.
        _shownVersion = _service.Version;
        _shownSigningIn = _service.IsSigningIn;
        // The children are copied to an array because destroying them changes the collection being
        // walked. They go immediately, so old and new rows, which share names such as Row0, do not
        // stand side by side.
        foreach (var child in _content.Transform.Children.ToArray()) World.DestroyNow(child.SceneObject);
        _icon.Texture = Kind == GamesScreenKind.Achievements ? Tex.IconAchievements : Tex.IconLeaderboard;
        // Signed out, all kinds show the same card under a general title, and no footer, as there
        // is no player to name or sign out.
        if (!_service.IsAuthenticated)
        {
            _title.Text = Kind == GamesScreenKind.Achievements ? "ACHIEVEMENTS" : "LEADERBOARDS";
            SignedOut();
            return;
        }
        switch (Kind)
        {
            case GamesScreenKind.Achievements: AchievementsList(); break;
            case GamesScreenKind.Leaderboard: Board(LeaderboardId); break;
            default: BoardList(); break;
        }
        // Board returns early for a missing board or score, but only to here, so the footer is
        // drawn in those cases too.
        Footer();
    }

    private void SignedOut()
    {
        var signingIn = _service.IsSigningIn;
        var card = OverlayKit.Panel(_content, "SignedOutCard", new Vector2(480, 400), OverlayKit.Top, new Vector2(0, 280));
        OverlayKit.Image(card, "Icon", new Vector2(84, 84), OverlayKit.Top, new Vector2(0, 80), Color.White, Tex.IconTrophy, blocks: false);
        OverlayKit.Text(card, "SignedOut", signingIn ? "SIGNING IN..." : "NOT SIGNED IN", OverlayKit.Normal, new Vector2(440, 40), OverlayKit.Top, new Vector2(0, 160),
            OverlayKit.Ink, shadow: false);
        OverlayKit.Text(card, "SignedOutHint", "Sign in to keep your achievements and best scores.", OverlayKit.Small, new Vector2(400, 60), OverlayKit.Top,
            new Vector2(0, 225), OverlayKit.InkSoft, wrap: true, shadow: false);
        // No button while a sign-in is running. The callback is empty, but Authenticate rejects
        // null; the result arrives through OnFrame, since the service moves its version when the
        // attempt ends, whether it worked or failed.
        if (!signingIn)
            OverlayKit.Button(card, "SignIn", "SIGN IN", new Vector2(260, 80), OverlayKit.Bottom, new Vector2(0, -70), () => _service.Authenticate(_ => { }), Tex.ButtonGreen);
    }

    private void Footer()
    {
        OverlayKit.Text(_content, "Player", "Signed in as " + _service.PlayerName, OverlayKit.Small, new Vector2(300, 30), OverlayKit.Bottom,
            new Vector2(-90, -50), OverlayKit.Muted, TextAlign.Left);
        // SignOut moves the version, so the next frame replaces the list with the sign-in card.
        OverlayKit.Button(_content, "SignOut", "SIGN OUT", new Vector2(170, 60), OverlayKit.Bottom, new Vector2(160, -50), _service.SignOut, Tex.ButtonBlue,
            fontSize: OverlayKit.Small);
    }

    private void AchievementsList()
    {
        var list = _service.Achievements;
        // StatusOf gives a fresh status, whose state is Hidden, for an achievement with no
        // recorded progress, so those count as not unlocked.
        var unlocked = list.Count(a => _service.StatusOf(a.Id).State == AchievementState.Unlocked);
        _title.Text = "ACHIEVEMENTS";
        OverlayKit.Text(_content, "Summary", $"{unlocked} of {list.Count} unlocked", OverlayKit.Small, new Vector2(480, 30), OverlayKit.Top, new Vector2(0, 30), OverlayKit.Muted);
        OverlayKit.Image(_content, "SummaryFrame", new Vector2(420, 24), OverlayKit.Top, new Vector2(0, 62), Color.White, Tex.BossHpFrame, blocks: false, slice: 3);
        var fill = OverlayKit.Image(_content, "SummaryFill", new Vector2(408, 12), OverlayKit.Top, new Vector2(0, 62), Accent, Tex.BossHpFill, blocks: false).GetComponent<UiImage>()!;
        // The cast keeps the fraction, 2 of 6 giving 0.33 rather than 0; the test avoids dividing
        // zero by zero on an empty catalogue.
        fill.FillAmount = list.Count == 0 ? 0 : unlocked / (float)list.Count;
        // Rows share 650 units within limits: 6 rows would get 108.3 and are held to 104, 8 rows
        // get 81.25, and 10 or more stay at 70 and take more than the 650.
        var rowH = list.Count == 0 ? 0 : Math.Clamp(650f / list.Count, 70f, 104f);
        for (var i = 0; i < list.Count; i++)
        {
            var a = list[i];
            var s = _service.StatusOf(a.Id);
            // Centre of the row: at height 104 the first is at 90 + 52 = 142 and the next at 246.
            // Panels are 8 shorter than the step, which leaves the gap between them.
            var y = 90 + rowH * i + rowH / 2;
            var hidden = s.State == AchievementState.Hidden;
            var row = OverlayKit.Panel(_content, "Row" + i, new Vector2(500, rowH - 8), OverlayKit.Top, new Vector2(0, y), dark: hidden, blocks: false);
            var iconSize = rowH - 30;
            var iconX = 16 + iconSize / 2;
            if (hidden)
            {
                // A hidden achievement gets a plain plate and a question mark, so its own icon is
                // not given away.
                OverlayKit.Image(row, "Icon", new Vector2(iconSize, iconSize), OverlayKit.Left, new Vector2(iconX, 0), new Color(0.35f, 0.38f, 0.5f), Tex.RoundButton(Tex.ButtonBlue), blocks: false);
                OverlayKit.Text(row, "Mystery", "?", OverlayKit.Large, new Vector2(iconSize, iconSize), OverlayKit.Left, new Vector2(iconX, -2), Color.White);
            }
            else
            {
                var tint = s.State == AchievementState.Unlocked ? Color.White : new Color(0.42f, 0.42f, 0.48f);
                OverlayKit.Image(row, "Icon", new Vector2(iconSize, iconSize), OverlayKit.Left, new Vector2(iconX, 0), tint, a.Icon, blocks: false);
            }
            // At row height 104 the icon is 74 wide, so text starts at 104 and is 500 - 104 - 60 =
            // 336 wide. It ends at 440, clear of the badge, which starts at 448.
            var textX = 30 + iconSize;
            var w = 500 - textX - 60;
            var ink = hidden ? Color.White : OverlayKit.Ink;
            var soft = hidden ? OverlayKit.Muted : OverlayKit.InkSoft;
            // A reveal at 0 percent reads "Locked"; partial progress is rounded for display, so
            // 33.3 reads "33% done". The title and description of a hidden achievement are
            // withheld.
            var (title, detail, note) = s.State switch
            {
                AchievementState.Unlocked => (a.Title, a.Description, "Unlocked " + s.UnlockedAt?.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture)),
                AchievementState.Revealed => (a.Title, a.Description, s.Percent > 0 ? $"{s.Percent:0}% done" : "Locked"),
                _ => ("Hidden achievement", "Keep playing to reveal it.", "Hidden"),
            };
            // Three lines, none smaller than the small size: the state reads as well as the rest.
            var line = (rowH - 8) / 3.4f;
            // Adding half the width to textX puts the left edge at textX, as positions are
            // centres. The lines sit at -line, 0 and +line, about 28 apart in a row of 104.
            OverlayKit.Text(row, "Title", title, OverlayKit.Normal, new Vector2(w, 32), OverlayKit.Left, new Vector2(textX + w / 2, -line), ink, TextAlign.Left, shadow: hidden);
            OverlayKit.Text(row, "Detail", detail, OverlayKit.Small, new Vector2(w, 24), OverlayKit.Left, new Vector2(textX + w / 2, 0), soft, TextAlign.Left, shadow: hidden);
            OverlayKit.Text(row, "State", note, OverlayKit.Small, new Vector2(w, 24), OverlayKit.Left, new Vector2(textX + w / 2, line), StateInk(s.State, hidden), TextAlign.Left, shadow: false);
            var badge = s.State switch { AchievementState.Unlocked => Tex.OwnedTick, AchievementState.Revealed => Tex.Lock, _ => null };
            if (badge != null) OverlayKit.Image(row, "Badge", new Vector2(36, 36), OverlayKit.Right, new Vector2(-34, 0), Color.White, badge, blocks: false, preserve: true);
        }
    }

    /// <summary>The state line's colour: green once unlocked, the soft ink otherwise.</summary>
    private static Color StateInk(AchievementState state, bool hidden) =>
        state == AchievementState.Unlocked ? Color.FromHex("#2e8a46") : hidden ? OverlayKit.Muted : OverlayKit.InkSoft;

    private void Board(string? id)
    {
        // A null or undeclared id finds nothing and ends in the message below instead of an error.
        var board = _service.Leaderboards.FirstOrDefault(b => b.Id == id);
        if (board == null)
        {
            _title.Text = "LEADERBOARD";
            OverlayKit.Text(_content, "Missing", "This leaderboard isn't available.", OverlayKit.Small, new Vector2(480, 40), OverlayKit.Top, new Vector2(0, 260), OverlayKit.Muted);
            return;
        }
        _title.Text = board.Title.ToUpperInvariant();
        OverlayKit.Text(_content, "Span", "ALL TIME", OverlayKit.Small, new Vector2(480, 30), OverlayKit.Top, new Vector2(0, 40), OverlayKit.Gold);
        var entry = _service.ScoreOf(board.Id);
        var card = OverlayKit.Panel(_content, "Entry", new Vector2(500, 170), OverlayKit.Top, new Vector2(0, 170), blocks: false);
        if (entry == null)
        {
            OverlayKit.Text(card, "NoScore", "NO SCORE YET", OverlayKit.Normal, new Vector2(460, 40), OverlayKit.Center, new Vector2(0, -20), OverlayKit.Ink, shadow: false);
            OverlayKit.Text(card, "NoScoreHint", "Finish a run to get on the board.", OverlayKit.Small, new Vector2(460, 30), OverlayKit.Center, new Vector2(0, 26), OverlayKit.InkSoft, shadow: false);
            return;
        }
        // The service keeps one entry per board, the local player's best, so the rank is fixed
        // text.
        OverlayKit.Text(card, "Rank", "#1", OverlayKit.Large, new Vector2(80, 60), OverlayKit.Left, new Vector2(54, 0), Color.FromHex("#e07a2e"), shadow: false);
        OverlayKit.Image(card, "Avatar", new Vector2(84, 84), OverlayKit.Left, new Vector2(150, 0), Color.White, Tex.HeroPortrait(0), blocks: false);
        OverlayKit.Text(card, "Name", _service.PlayerName, OverlayKit.Small, new Vector2(220, 30), OverlayKit.Left, new Vector2(316, -40), OverlayKit.Ink, TextAlign.Left, shadow: false);
        OverlayKit.Text(card, "Score", entry.Best.ToString(CultureInfo.InvariantCulture), OverlayKit.Large, new Vector2(260, 50), OverlayKit.Left, new Vector2(336, 0), OverlayKit.Ink, TextAlign.Left, shadow: false);
        // The date belongs to the best score: ReportScore replaces the entry only for a higher
        // score, so equalling the best leaves it unchanged.
        OverlayKit.Text(card, "SetAt", "Set " + entry.SetAt.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture), OverlayKit.Small, new Vector2(260, 24), OverlayKit.Left, new Vector2(336, 46), OverlayKit.InkSoft, TextAlign.Left, shadow: false);
        OverlayKit.Text(_content, "Note", "Your best score is kept. Beat it to climb higher!", OverlayKit.Small, new Vector2(460, 60), OverlayKit.Top, new Vector2(0, 310), OverlayKit.Muted, wrap: true);
    }

    private void BoardList()
    {
        _title.Text = "LEADERBOARDS";
        var boards = _service.Leaderboards;
        for (var i = 0; i < boards.Count; i++)
        {
            var b = boards[i];
            var entry = _service.ScoreOf(b.Id);
            // Declared inside the loop so each listener keeps its own board's id; capturing i
            // instead would leave them all with its final value.
            var id = b.Id;
            // Rows are 104 high and 120 apart, centred at 90, 210 and so on, leaving 16 between
            // them.
            var o = new SceneObject("Board" + i).At(0, 90 + 120 * i);
            o.AddComponent(new UiImage { Size = new Vector2(500, 104), Anchor = OverlayKit.Top, Texture = Tex.Panel, Slice = Tex.PanelSlice });
            o.AddComponent(new UiButton { Size = new Vector2(500, 104), Anchor = OverlayKit.Top }).AddListener(() => Switch(GamesScreenKind.Leaderboard, id));
            _content.Child(o);
            OverlayKit.Image(o, "Icon", new Vector2(60, 60), OverlayKit.Left, new Vector2(50, 0), Color.White, Tex.IconLeaderboard, blocks: false);
            OverlayKit.Text(o, "Title", b.Title.ToUpperInvariant(), OverlayKit.Normal, new Vector2(320, 34), OverlayKit.Left, new Vector2(260, -16), OverlayKit.Ink, TextAlign.Left, shadow: false);
            OverlayKit.Text(o, "Best", entry == null ? "No score yet" : "Your best: " + entry.Best.ToString(CultureInfo.InvariantCulture), OverlayKit.Small,
                new Vector2(320, 28), OverlayKit.Left, new Vector2(260, 20), OverlayKit.InkSoft, TextAlign.Left, shadow: false);
            OverlayKit.Image(o, "Open", new Vector2(40, 40), OverlayKit.Right, new Vector2(-40, 0), Color.White, Tex.IconPlay, blocks: false);
        }
    }

    public void Close()
    {
        // Makes a repeated close harmless, such as the button and the back key in turn.
        if (IsClosed) return;
        IsClosed = true;
        Release();
        _service.Close(this);
        World.Destroy(SceneObject);
    }

    private void Release() => _hold?.Release();

    protected override void OnDestroyed()
    {
        // Covers an object destroyed without Close. After a Close the same steps may run again:
        // the service clears OpenScreen only if it still points at this screen, so a newer one is
        // left alone.
        IsClosed = true;
        Release();
        _service.Close(this);
    }
}
