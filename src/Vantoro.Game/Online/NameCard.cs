using System.Numerics;
using System.Text;
using Vantoro.Engine;
using Vantoro.Game.Art;
using Vantoro.Game.Core;
using Vantoro.Game.Platform;

namespace Vantoro.Game.Online;

/// <summary>
/// The card that asks for the player's name: a field that takes typed text (Backspace deletes),
/// OK (or Enter) keeps the name when it is a good one and says why when it isn't, CANCEL (or
/// Escape) leaves the saved name as it was. It is modal: the screen under it takes nothing until
/// it closes, and it goes with the screen that opened it.
/// </summary>
public sealed class NameCard : Component
{
    public const string ObjectName = "NameCard";
    public const int SortOrder = 960;
    public static readonly Vector2 CardSize = new(500, 330);
    public const string Title = "YOUR NAME";
    public const string Hint = "Shown with your scores on the board";

    private readonly StringBuilder _text = new();
    private UiText? _field;
    private UiText? _problem;
    private Action<string>? _done;
    private string _scene = "";
    private OverlayHold? _keys;

    /// <summary>The name as typed so far.</summary>
    public string Text => _text.ToString();
    /// <summary>Why the typed name was not kept, or null.</summary>
    public string? Problem => _problem is { Text.Length: > 0 } p ? p.Text : null;

    public static NameCard? OpenIn(World world) => world.FindComponent<NameCard>();

    /// <summary>Opens the card with the saved name in its field; <paramref name="done"/> gets the kept name.</summary>
    public static NameCard Open(World world, Action<string>? done = null)
    {
        if (OpenIn(world) is { } up) return up;
        var root = OverlayKit.Canvas(ObjectName, SortOrder, modal: true, backdrop: Ads.ConsentPanel.Dim);
        var card = root.AddComponent(new NameCard { _done = done, _scene = world.CurrentSceneName });
        card._text.Append(PlayerName.Get(world));
        var panel = OverlayKit.Panel(root, "Card", CardSize, OverlayKit.Center, Vector2.Zero);
        OverlayKit.Text(panel, "Title", Title, OverlayKit.Normal, new Vector2(460, 36), OverlayKit.Top, new Vector2(0, 46), OverlayKit.Ink, shadow: false);
        OverlayKit.Text(panel, "Hint", Hint, OverlayKit.Small, new Vector2(460, 28), OverlayKit.Top, new Vector2(0, 92), OverlayKit.InkSoft, shadow: false);
        var field = OverlayKit.Panel(panel, "Field", new Vector2(440, 56), OverlayKit.Top, new Vector2(0, 150), dark: true);
        card._field = OverlayKit.Text(field, "FieldText", "", OverlayKit.Small, new Vector2(410, 40), OverlayKit.Center, Vector2.Zero, Color.White, TextAlign.Left, shadow: false);
        // Backspace as the card's own key, taken before the hold below swallows every other key
        var erase = new SceneObject("Erase");
        erase.AddComponent(new UiButton { Size = Vector2.Zero, Hotkey = Key.Backspace }).AddListener(card.Erase);
        field.Child(erase);
        card._problem = OverlayKit.Text(panel, "Problem", "", OverlayKit.Small, new Vector2(460, 28), OverlayKit.Top, new Vector2(0, 200), Color.FromHex("#b02a2a"), shadow: false);
        OverlayKit.Button(panel, "Cancel", "CANCEL", new Vector2(206, 60), OverlayKit.Bottom, new Vector2(-111, -48),
            card.Cancel, Tex.ButtonBlue, Key.Escape, OverlayKit.Small);
        OverlayKit.Button(panel, "Ok", "OK", new Vector2(206, 60), OverlayKit.Bottom, new Vector2(111, -48),
            card.Confirm, Tex.ButtonGreen, Key.Enter, OverlayKit.Small);
        var host = PlatformHost.For(world);
        host.AddOverlay(root);
        // Typed letters are the card's: the screen's own keys wait until it closes.
        card._keys = OverlayHold.TakeKeys(host);
        card.ShowText();
        return card;
    }

    protected override void OnFrame()
    {
        if (World.CurrentSceneName != _scene) { World.Destroy(SceneObject); return; }
        var changed = false;
        foreach (var ch in Input.TypedText)
        {
            if (char.IsControl(ch) || _text.Length >= PlayerName.MaxLength) continue;
            _text.Append(ch);
            changed = true;
        }
        if (changed && _problem != null) _problem.Text = "";
        ShowText();
    }

    /// <summary>Backspace: the last letter goes.</summary>
    public void Erase()
    {
        if (_text.Length == 0) return;
        // a letter outside the basic plane is two chars: take both
        var cut = _text.Length >= 2 && char.IsLowSurrogate(_text[^1]) && char.IsHighSurrogate(_text[^2]) ? 2 : 1;
        _text.Length -= cut;
        if (_problem != null) _problem.Text = "";
        ShowText();
    }

    private void ShowText()
    {
        // a cursor that blinks in real time, so a paused game still shows where typing goes
        if (_field != null) _field.Text = Text + ((int)(Time.UnscaledSeconds * 2) % 2 == 0 ? "_" : " ");
    }

    /// <summary>OK: keeps the name, or says why it can't be one.</summary>
    public void Confirm()
    {
        if (!PlayerName.TrySet(World, Text, out var problem))
        {
            if (_problem != null) _problem.Text = Capital(problem!);
            return;
        }
        World.Log.Write("Player name changed");
        var done = _done;
        World.Destroy(SceneObject);
        done?.Invoke(PlayerName.Get(World));
    }

    public void Cancel() => World.Destroy(SceneObject);

    private static string Capital(string s) => s.Length == 0 ? s : char.ToUpperInvariant(s[0]) + s[1..];

    protected override void OnDestroyed() => _keys?.Release();
}
