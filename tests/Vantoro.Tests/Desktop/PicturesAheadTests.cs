using Vantoro.Desktop;
using Vantoro.Engine;
using Vantoro.Engine.Data;
using Vantoro.Game;
using Vantoro.Game.Art;
using Vantoro.Game.Content;

namespace Vantoro.Tests.Desktop;

/// <summary>
/// Pictures made before they are drawn: everything but the run pictures of characters the player
/// can't play yet, which come once the character is bought.
/// </summary>
[Collection(DisplayCollection.Name)]
public class PicturesAheadTests
{
    // a character for sale whose shaft and hero nobody owns at the start
    private static readonly ShopCharacter ForSale = ShopCharacters.All.First(c =>
        c.ForSale && ShopCharacters.All.Where(o => !o.ForSale).All(o => o.Theme != c.Theme && o.Look != c.Look));

    [Fact]
    public void A_fresh_player_gets_every_picture_but_the_run_pictures_of_characters_for_sale()
    {
        using var dir = new TempDir();
        using var prefs = new PreferenceStore(dir.Path, new Log(null, console: false));
        var all = GameAssets.Shared.TextureNames.ToHashSet();
        var ahead = GameAssets.Shared.TexturesAhead(prefs).ToHashSet();
        // Subset takes the larger set first: each name offered ahead must be a known texture.
        Assert.Subset(all, ahead);

        var starting = ShopCharacters.All.First(c => !c.ForSale);
        // The portrait of the character for sale is wanted from the start, although its run
        // pictures are not.
        foreach (var name in new[] { Tex.BackFar(starting.Theme), Tex.Wall(starting.Theme), Tex.HeroRun(starting.Look, 0), Tex.Logo, Tex.HeroPortrait(ForSale.Look), Tex.Bee(0) })
            Assert.Contains(name, ahead);
        foreach (var name in new[] { Tex.BackFar(ForSale.Theme), Tex.BackNear(ForSale.Theme), Tex.HeroRun(ForSale.Look, 0), Tex.HeroJump(ForSale.Look) })
            Assert.DoesNotContain(name, ahead);
        // a good share of the pixels waits
        Assert.InRange(ahead.Count, all.Count / 3, all.Count - 40);

        // Setting the owned key is the whole purchase here. The same store is asked again, so the
        // answer must follow its current content.
        prefs.Set(ForSale.OwnedKey!, 1);
        var bought = GameAssets.Shared.TexturesAhead(prefs).ToHashSet();
        foreach (var name in new[] { Tex.BackFar(ForSale.Theme), Tex.HeroRun(ForSale.Look, 0), Tex.HeroJump(ForSale.Look) })
            Assert.Contains(name, bought);

        // without saved data nothing is known, so everything is worth having
        Assert.Equal(all, GameAssets.Shared.TexturesAhead(null).ToHashSet());
    }

    [DisplayFact]
    public void A_character_bought_during_play_has_its_pictures_made_on_the_side()
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File("prefs.json"), """{"int": {"AdsConsent": 1}, "float": {}, "string": {}}""");
        const long BuyAt = 200, LookAt = BuyAt + 2 * 120 + 60;
        bool? before = null, after = null;
        var o = new HostOptions
        {
            World = new WorldOptions { DataDirectory = dir.Path, Settings = Settings.Default, Log = new Log(null, console: false) },
            Scene = "gameplay", Autoplay = true, Seed = 5, Frames = LookAt + 120, Sound = false, FrameCap = 0,
            Out = TextWriter.Null, Error = TextWriter.Null,
            AfterTick = (w, t) => { if (t == BuyAt) w.Prefs.Set(ForSale.OwnedKey!, 1); },
            // A loaded machine runs several ticks in one frame, so no frame is sure to follow a
            // given tick: the last picture before the purchase and the first one past the wait count.
            AfterDraw = (r, t) =>
            {
                if (t < BuyAt) before = r.Has(Tex.BackFar(ForSale.Theme)) || r.Has(Tex.HeroRun(ForSale.Look, 0));
                if (t >= LookAt && after == null) after = r.Has(Tex.BackFar(ForSale.Theme)) && r.Has(Tex.HeroRun(ForSale.Look, 0));
            },
        };
        Assert.Equal(0, GameHost.Run(o));
        Assert.False(before);
        Assert.True(after);
    }
}
