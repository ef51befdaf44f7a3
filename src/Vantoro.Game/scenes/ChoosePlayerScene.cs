using System.Numerics;
using Vantoro.Engine;
using Vantoro.Game.art;
using Vantoro.Game.progress;
using Vantoro.Game.shell;
using Vantoro.Game.sound;
using static Vantoro.Game.scenes.ProgressUi;
using Vantoro.Game.content;

namespace Vantoro.Game.scenes;

/// <summary>
/// The character screen: the wallet, and a card per character with its picture, name, price and
/// whether it is owned. A card's buy control and play control both call the character's purchase,
/// which buys when needed and starts the character's run.
/// </summary>
public static class ChoosePlayerScene
{
    public const int Columns = 3;
    public const float CardW = 44 * Px, CardH = 58 * Px;
    /// <summary>How much worse a note over a hero the player can play is than one over a button (there is no free band on this screen).</summary>
    public const float PlayableCardWeight = 20;
    public const float GridTop = 140f, ColumnStep = 150f, RowStep = 184f;

    public const string Name = "ChosePlayer";
    /// <summary>Four rows of three fill the screen under the header: up to this many cards, one page.</summary>
    public const int CardsOnOneScreen = 12;
    /// <summary>Past one screen, three rows a page and the page buttons in the fourth.</summary>
    public const int CardsPerPage = 9;
    /// <summary>Where the page buttons sit: the middle of the fourth row.</summary>
    public const float PageButtonsY = GridTop + CardH / 2 + 3 * RowStep;

    /// <summary>The character screen of a character table (the scene catalog registers it under <see cref="Name"/>).</summary>
    public static void Build(SceneBuilder b, CharacterTable characters)
    {
        Startup.AddProcessPieces(b);
        var shop = new CoinDisplay(characters);
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent(new Engine.Canvas());
        canvas.With(
            Image("Backdrop", Tex.MenuBackdrop, 540, 960),
            Image("Shade", Tex.WhitePixel, 540, 960, color: new Color(0.05f, 0.03f, 0.1f, 0.35f)),
            Header(shop));

        var looks = ArtTables.Of(b.World).Looks;
        var forSale = characters.ForSale;
        // The starting card, a card per character for sale and the one to come: all on one screen
        // while they fit, else a page of CardsPerPage at a time with buttons that turn the pages.
        var slots = forSale.Count + 2;
        var perPage = slots <= CardsOnOneScreen ? CardsOnOneScreen : CardsPerPage;
        var pages = new List<SceneObject>[(slots + perPage - 1) / perPage];
        for (var slot = 0; slot < slots; slot++)
        {
            var place = slot % perPage;
            var x = (place % Columns - 1) * ColumnStep;
            var y = GridTop + CardH / 2 + place / Columns * RowStep;
            var card = slot == 0 ? StarterCard(shop, characters.Starter, looks)
                : slot <= forSale.Count ? SaleCard(shop, forSale[slot - 1], looks)
                : ComingSoonCard(shop);
            card.Transform.LocalPosition = new Vector3(x, y, 0);
            card.GetComponent<UiImage>()!.Anchor = new Vector2(0.5f, 0f);
            if (slot >= perPage) card.SetActive(false);
            (pages[slot / perPage] ??= new List<SceneObject>()).Add(card);
            canvas.Child(card);
        }
        if (pages.Length > 1) canvas.Child(PageTurner(pages));

        var shopObject = new SceneObject("CoinDislay");
        shopObject.AddComponent(shop);
        shopObject.AddComponent(new ShopPopupTopBar());
        b.Add(canvas);
        b.Add(shopObject);
        b.Add(BackgroundMusic.Create(Snd.MusicMenu));
    }

    private static SceneObject Header(CoinDisplay shop)
    {
        var header = Image("Header", Tex.ShopHeader, 540, 132, 0, 66, new Vector2(0.5f, 0f), blocks: true);
        var wallet = Picture("Wallet", Tex.WalletPlate, 56, 16, 172, -8);
        wallet.AddComponent(new Vantoro.Game.platform.KeepClearOfToasts());
        var coins = Label("TotalCoinTxt", "0", 30, 16, -3, 110, 40, Gold, TextAlign.Right);
        shop.TotalCoinTxt = TextOf(coins);
        coins.AddComponent(new WalletFlash { Shop = shop, Label = TextOf(coins) });
        wallet.With(Picture("WalletCoin", Tex.CoinIcon, 12, 12, -56, -2), coins);
        return header.With(
            IconButton("BackButton", Tex.ButtonBlue, Tex.IconBack, -222, -8, () => shop.BackMainMenu("MainMenu"), hotkey: Key.Escape),
            Label("ShopTitle", "HEROES", 40, -40, -14, 260, 48, Gold),
            Label("ShopHint", "Tap a hero to play", 20, -40, 34, 300, 26, Cream),
            wallet);
    }

    /// <summary>The card frame with the character's picture and name.</summary>
    private static SceneObject Card(string name, string frame, string picture, string caption, Color captionColor)
    {
        var card = Image(name, frame, CardW, CardH, blocks: true);
        return card.With(
            Picture("Portrait", picture, 32, 32, 0, -30),
            NamePlate("Name", caption, captionColor));
    }

    /// <summary>The character's name on a dark strip across the foot of the picture.</summary>
    private static SceneObject NamePlate(string name, string caption, Color color)
    {
        if (caption.Length == 0) return new SceneObject(name);
        return Image(name + "Plate", Tex.WhitePixel, 32 * Px, 24, 0, 14, color: new Color(0.11f, 0.08f, 0.14f, 0.78f))
            .With(Label(name, caption, 20, 0, -1, CardW - 12, 24, color));
    }

    private static string NameOf(IReadOnlyList<HeroArt.Look> looks, ShopCharacter c) => looks[c.Look].Name.ToUpperInvariant();

    /// <summary>The buttons that turn the shop's pages, and the page number between them.</summary>
    private static SceneObject PageTurner(IReadOnlyList<List<SceneObject>> pages)
    {
        var top = new Vector2(0.5f, 0f);
        var turner = new SceneObject("Pages");
        var shown = turner.AddComponent(new ShopPages { Pages = pages });
        var number = Label("PageNumber", "", 24, 0, PageButtonsY, 120, 40, Cream, anchor: top);
        shown.Number = TextOf(number);
        shown.Show(0);
        return turner.With(
            Button("PreviousPage", Tex.Button(Tex.ButtonBlue), 32 * Px, 16 * Px, -ColumnStep, PageButtonsY, () => shown.Turn(-1), "<", anchor: top, hotkey: Key.Left),
            number,
            Button("NextPage", Tex.Button(Tex.ButtonBlue), 32 * Px, 16 * Px, ColumnStep, PageButtonsY, () => shown.Turn(+1), ">", anchor: top, hotkey: Key.Right));
    }

    private static SceneObject StarterCard(CoinDisplay shop, ShopCharacter c, IReadOnlyList<HeroArt.Look> looks)
    {
        var card = Card("Card" + c.Code, Tex.ShopSlotOwned, Tex.HeroPortrait(c.Hero), NameOf(looks, c), Cream);
        card.AddComponent(new platform.KeepClearOfToasts { Weight = PlayableCardWeight });
        return card.With(
            Picture("Owned", Tex.OwnedTick, 12, 12, 42, -66),
            WatchButton(c),
            Button("Play01", Tex.Button(Tex.ButtonGreen), 32 * Px, 16 * Px, 0, 57, () => shop.PlayerGame(c.RunScene), "PLAY"));
    }

    private static SceneObject SaleCard(CoinDisplay shop, ShopCharacter c, IReadOnlyList<HeroArt.Look> looks)
    {
        void press() => shop.BuyCharacter(c.Code);
        var price = c.Price;
        var card = Card("Card" + c.Code, Tex.ShopSlot, Tex.HeroPortrait(c.Hero), NameOf(looks, c), Cream);

        // Owned: a gold frame, a tick and a play button. Scene data starts it hidden.
        var play = Image("Play" + c.Code, Tex.ShopSlotOwned, CardW, CardH).Inactive();
        play.AddComponent(new platform.KeepClearOfToasts { Weight = PlayableCardWeight });
        play.With(
            Picture("PlayPortrait", Tex.HeroPortrait(c.Hero), 32, 32, 0, -30),
            NamePlate("PlayName", NameOf(looks, c), Cream),
            Picture("Owned", Tex.OwnedTick, 12, 12, 42, -66),
            WatchButton(c),
            Button("PlayBtn" + c.Code, Tex.Button(Tex.ButtonGreen), 32 * Px, 16 * Px, 0, 57, press, "PLAY"));

        // Not owned: a lock and the price on an orange button.
        var priceText = Label("Price", price.ToString(System.Globalization.CultureInfo.InvariantCulture), 20, 12, -3, 70, 30, Color.White);
        var buyButton = Button("BuyBtn" + c.Code, Tex.Button(Tex.ButtonOrange), 32 * Px, 16 * Px, 0, 57, press)
            .With(Picture("PriceCoin", Tex.CoinIcon, 12, 12, -30, -3, scale: 2), priceText);
        // Seen, not heard: a press the wallet can't pay for says so over the portrait (sound or none).
        var notice = Image("NotEnough" + c.Code, Tex.WhitePixel, CardW - 8, 56, 0, -30, color: new Color(0.11f, 0.08f, 0.14f, 0.88f))
            .With(Label("NotEnoughText", PriceTag.NotEnoughText, 20, 0, 0, CardW - 12, 56, Color.FromHex("ff6a5a")))
            .Inactive();
        notice.GetComponent<UiImage>()!.BlocksPointer = false;
        buyButton.AddComponent(new PriceTag { Price = price, Label = TextOf(priceText), Shop = shop, Code = c.Code, Notice = notice });
        var buy = new SceneObject("Buy" + c.Code);
        buy.AddComponent(new UiImage { Size = new Vector2(CardW, CardH), Color = Color.Clear, BlocksPointer = false });
        buy.With(Picture("Lock", Tex.Lock, 12, 14, 40, -64), notice, buyButton);

        var slot = shop.SlotOf(c.Code);
        slot.Play = play;
        slot.Buy = buy;
        return card.With(buy, play);
    }

    /// <summary>A small button in the card's corner that plays the character's best run; hidden while it has none.</summary>
    private static SceneObject WatchButton(ShopCharacter c)
    {
        replay.WatchBestShown? shown = null;
        var o = IconButton("WatchBest" + c.Code, Tex.ButtonBlue, Tex.IconPlay, -42, -66, () => { if (shown != null) replay.WatchBest.Watch(shown.World, c.RunScene); });
        shown = o.AddComponent(new replay.WatchBestShown { Scene = c.RunScene });
        return o;
    }

    private static SceneObject ComingSoonCard(CoinDisplay shop)
    {
        var card = Card("Card05", Tex.ShopSlotSoon, Tex.MysteryHero, "", Cream);
        var slot = Button("buy05", Tex.Button(Tex.ButtonBlue), 32 * Px, 16 * Px, 0, 57, shop.BuyCharacter05, "???");
        shop.buy05 = slot;
        return card.With(Picture("ComingSoon", Tex.ComingSoon, 48, 14, 0, 12), slot);
    }
}
