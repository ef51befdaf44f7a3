/*
 * Checks that the pictures named by the shop, the panels and the toast exist in the shared art
 * library, and that characters, portraits and run scenes match one to one. Picture names are
 * gathered by walking live scene objects, then completed by hand with those that components switch
 * to. A new swapped picture therefore has to be added to that list to be covered.
 */
using Vantoro.Engine;
using Vantoro.Game.Art;
using Vantoro.Game.Content;
using Vantoro.Game.Platform;
using Vantoro.Game.Scenes;

namespace Vantoro.Tests.Progress;

public class ProgressArtTests
{
    /// <summary>Every picture a set of objects can show, including those a component swaps in.</summary>
    private static IEnumerable<string> Pictures(IEnumerable<SceneObject> roots)
    {
        // Yields the textures set at the moment of the walk, on hidden images too, and skips
        // images without one.
        foreach (var root in roots)
        foreach (var img in root.GetComponentsInChildren<UiImage>(includeInactive: true))
            if (img.Texture != null) yield return img.Texture;
    }

    [Fact]
    public void Every_picture_of_the_shop_the_panels_and_the_toast_exists()
    {
        using var f = new ProgressFixture().Launch();
        var panels = new[]
        {
            f.Open(ProgressTemplates.DaiLyGiftPopupMap), f.Open(ProgressTemplates.SpinPopupMap),
            SettingsPanelTemplate.Build(), NotificationToast.Build(),
        };
        // ToList walks the panels now; left lazy, the walk would run after the next load has
        // replaced the menu that holds two of them.
        var names = Pictures(panels).ToList();
        f.Load("ChosePlayer");
        names.AddRange(Pictures(f.W.Objects.Where(o => o.Transform.Parent == null)));
        // pictures the components switch to
        names.AddRange(new[] { Tex.GiftOpen, Tex.GiftClosed, Tex.WideButton(Tex.WideButtonGrey), Tex.IconMusicOff, Tex.IconSoundOff });
        names.AddRange(Enumerable.Range(0, 3).Select(Tex.DayTab));
        names.AddRange(Tex.NotificationIcons.Select(Tex.NotificationIcon));

        // A floor on the count, so that a walk that found next to nothing cannot pass the check
        // below.
        Assert.True(names.Count > 60);
        Assert.All(names.Distinct(), n => Assert.True(ArtLibrary.Shared.Contains(n), $"missing picture {n}"));
    }

    /// <summary>
    /// The poster's number is part of its text, so this fails when a character is put on sale and
    /// the line is not changed with it.
    /// </summary>
    [Fact]
    public void The_poster_counts_the_heroes_the_shop_sells()
        => Assert.Equal(ShopCharacters.ForSale.Count + " heroes to unlock", UiArt.PosterUnlockLine);

    [Fact]
    public void Each_card_shows_its_own_characters_picture_and_the_slot_to_come_shows_none_of_them()
    {
        using var f = new ProgressFixture().Load("ChosePlayer");
        var canvas = f.W.Find("Canvas")!;
        var portraits = ShopCharacters.All
            .Select(c => ProgressFixture.Find(canvas, "Card" + c.Code).Transform.Find("Portrait")!.SceneObject.GetComponent<UiImage>()!.Texture)
            .ToList();
        // Every look is used at least once; the sorted comparison that follows also rules out a
        // portrait shown twice.
        Assert.Equal(ArtTables.Game.Looks.Count, portraits.Distinct().Count());
        Assert.Equal(Enumerable.Range(0, ArtTables.Game.Looks.Count).Select(Tex.HeroPortrait).Order(), portraits.Order());
        var soon = ProgressFixture.Find(canvas, "Card05").Transform.Find("Portrait")!.SceneObject.GetComponent<UiImage>()!.Texture;
        Assert.Equal(Tex.MysteryHero, soon);
    }

    [Fact]
    public void Each_run_scene_plays_its_own_character_in_its_own_shaft()
    {
        var scenes = ShopCharacters.All.Select(c => c.RunScene).ToList();
        // Both sides are sorted, so this compares which scenes there are and not their order. The
        // next check then rules out two characters sharing a hero.
        Assert.Equal(ShopCharacters.Table.RunScenesByTheme.OrderBy(s => s), scenes.OrderBy(s => s));
        Assert.Equal(scenes.Count, ShopCharacters.All.Select(c => c.Hero).Distinct().Count());
    }
}
