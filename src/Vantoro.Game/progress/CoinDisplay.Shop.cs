using Vantoro.Engine;
using Vantoro.Game.ads;
using Vantoro.Game.shell;
using Vantoro.Game.sound;
using Vantoro.Game.content;
using Vantoro.Game.core;

namespace Vantoro.Game.progress;

/// <summary>
/// The character shop: per character a buy control (while not owned) and a play control (once owned).
/// One press on a character buys it when needed (price less the 50-coin bonus) and starts its run.
/// Everything per character comes from the character table; the named controls, flags, prices and
/// operations below are views of its rows.
/// </summary>
public partial class CoinDisplay
{
    /// <summary>A character's place in the shop: its row, owned flag and the two controls the scene gives it.</summary>
    public sealed class Slot(ShopCharacter character)
    {
        public ShopCharacter Character { get; } = character;
        public int Owned;
        public SceneObject? Play;
        public SceneObject? Buy;
    }

    private readonly CharacterTable _characters;
    private readonly Dictionary<string, Slot> _slots = new(StringComparer.Ordinal);

    public CoinDisplay() : this(ShopCharacters.Table) { }

    public CoinDisplay(CharacterTable characters)
    {
        ArgumentNullException.ThrowIfNull(characters);
        _characters = characters;
        foreach (var c in characters.ForSale) _slots[c.Code] = new Slot(c);
    }

    /// <summary>The characters this shop sells.</summary>
    public CharacterTable Characters => _characters;

    /// <summary>The shop slot of a character for sale.</summary>
    public Slot SlotOf(string code) => _slots.TryGetValue(code, out var s) ? s
        : throw new ArgumentOutOfRangeException(nameof(code), code, "not a character for sale");

    public SceneObject? Play02 { get => SlotOf("02").Play; set => SlotOf("02").Play = value; }
    public SceneObject? Play02_1 { get => SlotOf("02_1").Play; set => SlotOf("02_1").Play = value; }
    public SceneObject? Play02_2 { get => SlotOf("02_2").Play; set => SlotOf("02_2").Play = value; }
    public SceneObject? Play03 { get => SlotOf("03").Play; set => SlotOf("03").Play = value; }
    public SceneObject? Play03_1 { get => SlotOf("03_1").Play; set => SlotOf("03_1").Play = value; }
    public SceneObject? Play03_2 { get => SlotOf("03_2").Play; set => SlotOf("03_2").Play = value; }
    public SceneObject? Play03_3 { get => SlotOf("03_3").Play; set => SlotOf("03_3").Play = value; }
    public SceneObject? Play04 { get => SlotOf("04").Play; set => SlotOf("04").Play = value; }
    public SceneObject? Play04_1 { get => SlotOf("04_1").Play; set => SlotOf("04_1").Play = value; }
    public SceneObject? Play04_2 { get => SlotOf("04_2").Play; set => SlotOf("04_2").Play = value; }

    public SceneObject? Buy02 { get => SlotOf("02").Buy; set => SlotOf("02").Buy = value; }
    public SceneObject? Buy02_1 { get => SlotOf("02_1").Buy; set => SlotOf("02_1").Buy = value; }
    public SceneObject? Buy02_2 { get => SlotOf("02_2").Buy; set => SlotOf("02_2").Buy = value; }
    public SceneObject? Buy03 { get => SlotOf("03").Buy; set => SlotOf("03").Buy = value; }
    public SceneObject? Buy03_1 { get => SlotOf("03_1").Buy; set => SlotOf("03_1").Buy = value; }
    public SceneObject? Buy03_2 { get => SlotOf("03_2").Buy; set => SlotOf("03_2").Buy = value; }
    public SceneObject? Buy03_3 { get => SlotOf("03_3").Buy; set => SlotOf("03_3").Buy = value; }
    public SceneObject? Buy04 { get => SlotOf("04").Buy; set => SlotOf("04").Buy = value; }
    public SceneObject? Buy04_1 { get => SlotOf("04_1").Buy; set => SlotOf("04_1").Buy = value; }
    public SceneObject? Buy04_2 { get => SlotOf("04_2").Buy; set => SlotOf("04_2").Buy = value; }

    public SceneObject? buy05;

    public int _checkBuy02 { get => SlotOf("02").Owned; set => SlotOf("02").Owned = value; }
    public int _checkBuy02_1 { get => SlotOf("02_1").Owned; set => SlotOf("02_1").Owned = value; }
    public int _checkBuy02_2 { get => SlotOf("02_2").Owned; set => SlotOf("02_2").Owned = value; }
    public int _checkBuy03 { get => SlotOf("03").Owned; set => SlotOf("03").Owned = value; }
    public int _checkBuy03_1 { get => SlotOf("03_1").Owned; set => SlotOf("03_1").Owned = value; }
    public int _checkBuy03_2 { get => SlotOf("03_2").Owned; set => SlotOf("03_2").Owned = value; }
    public int _checkBuy03_3 { get => SlotOf("03_3").Owned; set => SlotOf("03_3").Owned = value; }
    public int _checkBuy04 { get => SlotOf("04").Owned; set => SlotOf("04").Owned = value; }
    public int _checkBuy04_1 { get => SlotOf("04_1").Owned; set => SlotOf("04_1").Owned = value; }
    public int _checkBuy04_2 { get => SlotOf("04_2").Owned; set => SlotOf("04_2").Owned = value; }

    /// <summary>What a purchase adds back to the wallet straight after paying.</summary>
    public const int PurchaseBonus = 50;

    /// <summary>The wallet as this screen last read it.</summary>
    public int WalletShown => Totalcoin;

    partial void OnScreenAppears()
    {
        ShowBannerAd();
        Log.Write("Show AdsMob");
    }

    partial void OnLoadOwnedCharacters()
    {
        foreach (var slot in _slots.Values) slot.Owned = Prefs.Get(slot.Character.OwnedKey!);
        CheckBuyPlayer();
    }

    /// <summary>Owned characters show their play control instead of their buy control.</summary>
    public void CheckBuyPlayer()
    {
        foreach (var c in _characters.ForSale)
        {
            var slot = _slots[c.Code];
            if (slot.Owned != 1) continue;
            slot.Play?.SetActive(true);
            slot.Buy?.SetActive(false);
        }
    }

    public void BuyCharacter02_1() => BuyCharacter("02_1");
    public void BuyCharacter02_2() => BuyCharacter("02_2");
    public void BuyCharacter02() => BuyCharacter("02");
    public void BuyCharacter03_1() => BuyCharacter("03_1");
    public void BuyCharacter03_2() => BuyCharacter("03_2");
    public void BuyCharacter03_3() => BuyCharacter("03_3");
    public void BuyCharacter03() => BuyCharacter("03");
    public void BuyCharacter04_1() => BuyCharacter("04_1");
    public void BuyCharacter04_2() => BuyCharacter("04_2");
    public void BuyCharacter04() => BuyCharacter("04");

    /// <summary>
    /// Raised with the character's code when a press on a character not yet owned finds the wallet
    /// short of its price: the card and the wallet show why nothing happened. Nothing is bought.
    /// </summary>
    public event Action<string>? CannotAfford;

    /// <summary>The one purchase rule, for the character with this code: buy it when needed, then start its run.</summary>
    public void BuyCharacter(string code)
    {
        var slot = SlotOf(code);
        var c = slot.Character;
        AudioManager.Click(World);
        Log.Write(c.BuyLogText);
        if (Totalcoin < c.Price && slot.Owned == 0)
        {
            World.Slots.AudioManager?.PlaySingleSound(Snd.CantAfford);
            CannotAfford?.Invoke(code);
        }
        if (Totalcoin >= c.Price && slot.Owned == 0)
        {
            slot.Owned = 1;
            Prefs.Set(c.OwnedKey!, 1);
            Totalcoin -= c.Price;
            Prefs.Set(SavedKeys.TotalCoins, Totalcoin);
            slot.Play?.SetActive(true);
            slot.Buy?.SetActive(false);
            AddCoins(PurchaseBonus);
        }
        UpdateCoins();
        if (slot.Owned == 1)
        {
            Log.Write("Buy 01");
            World.LoadScene(c.RunScene);
            HideBannerAd();
        }
    }

    /// <summary>The fifth slot is not for sale yet.</summary>
    public void BuyCharacter05()
    {
        AudioManager.Click(World);
        Log.Write("Buy 05");
    }

    public void PlayerGame(string Sencename) => GoTo(Sencename);

    public void BackMainMenu(string Sencename) => GoTo(Sencename);

    private void GoTo(string scene)
    {
        AudioManager.Click(World);
        World.LoadScene(scene);
        HideBannerAd();
    }

    public void PlayerControl() => Log.Write("Dislay Chose Player Control");

    /// <summary>Price of the character with this code (the shop cards show it).</summary>
    public int PriceOf(string code) => SlotOf(code).Character.Price;

    private void ShowBannerAd() => GoogleAdsController.LiveIn(World)?.ShowBanner();

    private void HideBannerAd() => GoogleAdsController.LiveIn(World)?.HideBanner();
}
