using System.Numerics;
using Vantoro.Engine;
using Vantoro.Game.Art;

namespace Vantoro.Game.Platform;

/// <summary>
/// Shows due notifications as a toast sliding in at the top of every screen. Lives on a survivor
/// object made for each world; notifications that fell due while the game was closed show at the
/// next start, one toast per distinct message.
/// </summary>
public sealed class NotificationToast : Component
{
    public const float ShowSeconds = 4f;
    public const float SlideSeconds = 0.3f;
    private const float LineWidth = 380f, LineFontSize = 17f;
    /// <summary>
    /// Characters that fit a text line: the font is drawn at whole-pixel scales (17 px text is two
    /// screen pixels per font pixel), so a line holds fewer letters than its size alone suggests.
    /// </summary>
    public static readonly int MaxLineChars =
        (int)(LineWidth / (PixelFont.CellW * MathF.Max(1, MathF.Round(LineFontSize / PixelFont.LineHeight))));

    public UiElement? Panel;
    public UiImage? Icon;
    public UiText? Title;
    public UiText[] Lines = Array.Empty<UiText>();

    private readonly Queue<ScheduledNotification> _queue = new();
    private float _shownFor = -1f;
    private float _restY;

    /// <summary>The notification on screen now, if any.</summary>
    public ScheduledNotification? Showing { get; private set; }

    protected override void OnCreated()
    {
        if (Panel != null) { _restY = Panel.Transform.LocalPosition.Y; Panel.SceneObject.SetActive(false); }
    }

    protected override void OnFrame()
    {
        var scheduler = World.GetService<LocalNotifications>();
        if (scheduler?.NextFireTime is { } next && next <= World.Clock.Now)
            foreach (var n in scheduler.TakeDue(World.Clock.Now))
            {
                if (Showing is { } s && s.Title == n.Title && s.Text == n.Text) continue;
                if (_queue.Any(q => q.Title == n.Title && q.Text == n.Text)) continue;
                _queue.Enqueue(n);
                SystemNotifier.Show(World, n.Title, n.Text);
            }

        // Nothing to show (nearly every tick): the look over every object for modals and notes is
        // left out, it costs a run (or a board's check) a third of its time.
        if (Showing == null && _queue.Count == 0) return;
        // Its turn comes when no modal is up and no other note shows; a notification already
        // showing steps aside (hidden, its time kept) while a modal comes and goes.
        var waits = Overlays.ModalUp(World) || Overlays.NoteShowing(World, this);
        if (Showing == null)
        {
            if (_queue.Count == 0 || waits) return;
            Present(_queue.Dequeue());
        }
        if (waits)
        {
            Panel?.SceneObject.SetActive(false);
            return;
        }
        if (Panel is { } panel && !panel.SceneObject.ActiveSelf) panel.SceneObject.SetActive(true);
        // Real time, so a paused game still shows and hides its toasts.
        _shownFor += Time.UnscaledDeltaTime;
        Place();
        if (_shownFor >= ShowSeconds) { Showing = null; Panel?.SceneObject.SetActive(false); }
    }

    private void Present(ScheduledNotification n)
    {
        Showing = n;
        _shownFor = 0f;
        if (Icon != null) Icon.Texture = Tex.NotificationIcon(n.LargeIcon);
        if (Title != null) Title.Text = n.Title;
        var lines = Wrap(n.Text, MaxLineChars, Lines.Length);
        for (var i = 0; i < Lines.Length; i++) Lines[i].Text = i < lines.Count ? lines[i] : "";
        // Rests in the first band from the top that leaves every button of this screen in sight.
        if (Panel != null) _restY = ToastSlots.FreeTop(World, Panel.Size) + Panel.Size.Y / 2;
        Panel?.SceneObject.SetActive(true);
    }

    /// <summary>Slides in from above the screen, rests, slides back out.</summary>
    private void Place()
    {
        if (Panel == null) return;
        var h = Panel.Size.Y + _restY + 20;
        var inT = Math.Clamp(_shownFor / SlideSeconds, 0f, 1f);
        var outT = Math.Clamp((ShowSeconds - _shownFor) / SlideSeconds, 0f, 1f);
        var t = MathF.Min(inT, outT);
        t = t * t * (3 - 2 * t);
        var p = Panel.Transform.LocalPosition;
        Panel.Transform.LocalPosition = new Vector3(p.X, _restY - (1 - t) * h, p.Z);
    }

    /// <summary>Breaks text at blanks into at most maxLines lines of about width characters.</summary>
    public static List<string> Wrap(string text, int width, int maxLines)
    {
        var lines = new List<string>();
        var line = "";
        foreach (var word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (line.Length > 0 && line.Length + 1 + word.Length > width) { lines.Add(line); line = word; }
            else line = line.Length == 0 ? word : line + " " + word;
        }
        if (line.Length > 0) lines.Add(line);
        if (lines.Count > maxLines && maxLines > 0)
        {
            var rest = string.Join(" ", lines.Skip(maxLines - 1));
            if (rest.Length > width) rest = width > 3 ? rest[..(width - 3)].TrimEnd() + "..." : rest[..width];
            lines = lines.Take(maxLines - 1).Append(rest).ToList();
        }
        return lines;
    }

    /// <summary>The scheduler service and the toast's survivor object for a new world.</summary>
    internal static void Setup(World w)
    {
        w.SetService(new LocalNotifications(w.DataDirectory, w.Log, n => DataNotices.Of(w)?.Tell(n),
            ok => DataNotices.Of(w)?.Saving(LocalNotifications.FileName, ok, w.DataDirectory ?? "")));
        w.KeepAcrossLoads(w.Spawn(Build()));
    }

    public static SceneObject Build()
    {
        var root = new SceneObject("NotificationToast");
        root.AddComponent(new Engine.Canvas { SortOrder = 5000 });
        var panel = new SceneObject("ToastPanel");
        var back = panel.AddComponent(new UiImage { Texture = Tex.ToastPanel, Size = new Vector2(504, 132), Anchor = new Vector2(0.5f, 0f), BlocksPointer = false });
        back.Transform.LocalPosition = new Vector3(0, 16 + 66, 0);
        var icon = new SceneObject("ToastIcon").At(-190, 0);
        var iconImage = icon.AddComponent(new UiImage { Texture = Tex.NotificationIcon("icon_large"), Size = new Vector2(84, 84), BlocksPointer = false });
        panel.Child(icon);
        var title = new SceneObject("ToastTitle").At(52, -38);
        var titleText = title.AddComponent(new UiText { FontSize = 22, Color = new Color(1f, 0.86f, 0.3f), Align = TextAlign.Left, Size = new Vector2(380, 28) });
        panel.Child(title);
        var lines = new UiText[3];
        for (var i = 0; i < lines.Length; i++)
        {
            var l = new SceneObject($"ToastLine{i}").At(52, -6 + i * 24);
            lines[i] = l.AddComponent(new UiText { FontSize = LineFontSize, Align = TextAlign.Left, Size = new Vector2(LineWidth, 24) });
            panel.Child(l);
        }
        root.Child(panel);
        root.AddComponent(new NotificationToast { Panel = back, Icon = iconImage, Title = titleText, Lines = lines });
        return root;
    }
}
