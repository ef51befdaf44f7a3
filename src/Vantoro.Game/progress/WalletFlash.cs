using Vantoro.Engine;

namespace Vantoro.Game.progress;

/// <summary>
/// The shop's coin counter flashes red a few times when a press finds the wallet short, so the
/// player sees what is missing.
/// </summary>
public sealed class WalletFlash : Component
{
    public CoinDisplay? Shop;
    public UiText? Label;
    public Color Flash = Color.FromHex("ff4a4a");

    public const float FlashSeconds = 0.6f;
    /// <summary>Flashes per second while it lasts.</summary>
    public const float Rate = 5f;

    private float _left;
    private Color _rest;
    private bool _subscribed;

    public bool IsFlashing => _left > 0;

    protected override void OnBeforeFirstFrame()
    {
        if (Label != null) _rest = Label.Color;
        if (Shop != null && !_subscribed) { Shop.CannotAfford += Start; _subscribed = true; }
    }

    private void Start(string _) => _left = FlashSeconds;

    protected override void OnFrame()
    {
        if (_left <= 0 || Label == null) return;
        _left = MathF.Max(0, _left - Time.UnscaledDeltaTime);
        var on = _left > 0 && ((int)((FlashSeconds - _left) * Rate * 2) & 1) == 0;
        Label.Color = on ? Flash : _rest;
    }

    protected override void OnDestroyed()
    {
        if (Shop != null && _subscribed) Shop.CannotAfford -= Start;
    }
}
