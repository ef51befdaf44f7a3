using Vantoro.Engine;

namespace Vantoro.Game.progress;

/// <summary>
/// A shop price label: warm while the wallet covers it, red while it does not. Pressed while the
/// wallet is short, the price shakes its head and the card says "NOT ENOUGH COINS" for a moment,
/// so a muted player sees why nothing happened.
/// </summary>
public sealed class PriceTag : Component
{
    public int Price;
    public UiText? Label;
    public CoinDisplay? Shop;
    /// <summary>The character whose card carries this price.</summary>
    public string Code = "";
    public Color Affordable = Color.White;
    public Color TooDear = Color.FromHex("6e1c24");

    /// <summary>How long a shake lasts, in real seconds, and how far it swings (screen pixels).</summary>
    public const float ShakeSeconds = 0.45f, ShakePixels = 7f;
    public const string NotEnoughText = "NOT ENOUGH\nCOINS";
    /// <summary>How long the card says so.</summary>
    public const float NoticeSeconds = 1.5f;
    /// <summary>Shown over the card while the wallet is short of a press.</summary>
    public SceneObject? Notice;
    private float _noticeLeft;

    /// <summary>True while the card says the wallet is short.</summary>
    public bool IsSayingNotEnough => _noticeLeft > 0;

    private float _shakeLeft;
    private float _restX;
    private bool _subscribed;

    /// <summary>True while the price is shaking.</summary>
    public bool IsShaking => _shakeLeft > 0;

    protected override void OnBeforeFirstFrame()
    {
        _restX = Transform.LocalPosition.X;
        if (Shop != null && !_subscribed) { Shop.CannotAfford += OnCannotAfford; _subscribed = true; }
    }

    private void OnCannotAfford(string code)
    {
        if (code != Code) return;
        _shakeLeft = ShakeSeconds;
        _noticeLeft = NoticeSeconds;
        Notice?.SetActive(true);
    }

    protected override void OnFrame()
    {
        if (_noticeLeft > 0)
        {
            _noticeLeft = MathF.Max(0, _noticeLeft - Time.UnscaledDeltaTime);
            if (_noticeLeft == 0) Notice?.SetActive(false);
        }
        if (_shakeLeft > 0)
        {
            // Real time: the shop may stand under a paused clock. A swing that dies away.
            _shakeLeft = MathF.Max(0, _shakeLeft - Time.UnscaledDeltaTime);
            var t = ShakeSeconds - _shakeLeft;
            var swing = MathF.Sin(t * 40f) * ShakePixels * (_shakeLeft / ShakeSeconds);
            var p = Transform.LocalPosition;
            Transform.LocalPosition = p with { X = _restX + (_shakeLeft > 0 ? swing : 0) };
        }
        if (Label == null || Shop == null) return;
        var affordable = Shop.WalletShown >= Price;
        Label.Color = affordable ? Affordable : TooDear;
        // A drop shadow under the dark red would fill the gaps between its digits.
        Label.Shadow = affordable;
    }

    protected override void OnDestroyed()
    {
        if (Shop != null && _subscribed) Shop.CannotAfford -= OnCannotAfford;
    }
}
