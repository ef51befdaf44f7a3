using Vantoro.Engine;
using Vantoro.Game;
using Vantoro.Game.art;
using Vantoro.Game.hazards;
using Vantoro.Game.progress;
using Vantoro.Game.scenes;
using Vantoro.Game.sound;
using Vantoro.Tests.Run;
using Vantoro.Tests.Desktop;
using Vantoro.Game.content;
using Vantoro.Game.core;
using Canvas = Vantoro.Game.art.Canvas;

namespace Vantoro.Tests.Progress;

/// <summary>
/// The README's recipes, followed to the letter: a character with a look and a theme of its own is
/// one row of each table (the shared drawing code draws a look or a theme from its row), a boss is
/// one row plus its drawing. Nothing else is touched, and the new content plays: the shop shows and
/// sells the character, its run is in its theme, the daily climb can pick it, the boss fights and
/// turns toward the hero.
/// </summary>
public class ContentRecipeTests
{
    private static readonly HeroArt.Look NovaLook = new("Nova", HeroArt.Gear.Crown, Pal.Gold, Pal.Skin, Pal.Teal, Pal.Navy, Pal.Pink, Pal.Ink, Cape: true);
    private static readonly ThemeArt.ThemeLook AuroraTheme = new(Col.Hex("0a2030"), Col.Hex("123a4a"), ThemeArt.FarKind.IcePillars, Pal.Teal.Muted(0.3f, 0.3f),
        ThemeArt.NearKind.Icicles, Pal.Ice.Muted(0.2f, 0.2f), Pal.Green, ThemeArt.WallKind.Ice, Pal.Ice, Pal.Teal, ThemeArt.Specks.Snow);

    // The boss's drawing: four frames of a frost wisp and a shard for its shot.
    private static Canvas Wisp(int f)
    {
        var c = new Canvas(64, 64);
        c.Ball(32, 30 + f % 2, 18, 16, Pal.Ice.Base, Pal.Ice.Dark, Pal.Ice.Light);
        c.Rect(38, 26, 4, 4, Pal.Ink);
        c.Outline(Pal.Ink);
        return c;
    }

    private static Canvas Shard(int f)
    {
        var c = new Canvas(16, 16);
        c.Poly(new (float, float)[] { (8, 1), (12, 8), (8, 15 - f), (4, 8) }, Pal.Ice.Light);
        c.Outline(Pal.Ink);
        return c;
    }

    internal static readonly ArtTables Art = ArtTables.Game.With(look: NovaLook, theme: AuroraTheme, boss: new BossLook("wisp", Wisp, Shard));
    private static readonly int Look = Art.Looks.Count - 1, Theme = Art.Themes.Count - 1, BossArt = Art.Bosses.Count - 1;

    private static readonly ShopCharacter Nova = new("06", 12500, "gameplay 6", Look, Theme);
    private static readonly BossKind FrostWisp = new(4, BossArt, "FROST WISP", 1.6f, 12f, 16 / RunBosses.Ppu, 0.7f, 0f, BossFacing.Turned,
        Color.FromHex("9ae8ff"), Themes: new[] { Theme });

    internal static readonly GameContent Content = new(ShopCharacters.Table.With(Nova), RunBosses.Kinds.Append(FrostWisp).ToArray());
    private static GameAssets Assets() => new(new ArtLibrary(Art), SoundLibrary.Shared);

    [Fact]
    public void The_new_rows_are_drawn_the_pictures_the_game_names_for_them_exist()
    {
        var lib = new ArtLibrary(Art);
        foreach (var name in new[] { Tex.HeroRun(Look, 0), Tex.HeroPortrait(Look), Tex.HeroDie(Look), Tex.Wall(Theme), Tex.BackFar(Theme), Tex.BackNear(Theme),
                     Tex.Boss(BossArt, 3), Tex.BossProjectile(BossArt, 1) })
            Assert.True(lib.Get(name) is { Width: > 0 }, name);
        // the game's own library is untouched
        Assert.False(ArtLibrary.Shared.Contains(Tex.HeroRun(Look, 0)));
    }

    [Fact]
    public void The_shop_shows_the_new_card_on_its_second_page_and_sells_it_and_its_run_is_in_its_theme()
    {
        using var f = new ProgressFixture(before: w => w.Prefs.Set(SavedKeys.TotalCoins, 12500), content: Content, assets: Assets());
        f.Load(ChoosePlayerScene.Name);
        // thirteen slots (the starter, eleven for sale, the one to come): more than a screen holds,
        // so nine a page; the new card is on the second
        Assert.Null(f.W.Find("Card06"));
        Assert.NotNull(f.W.Find("Card03_3"));
        Assert.Equal("1/2", f.W.Find("PageNumber")!.GetComponent<UiText>()!.Text);
        f.Tap(f.W.Find("NextPage")!.GetComponent<UiButton>()!);
        var card = f.W.Find("Card06")!;
        Assert.Equal("NOVA", card.Transform.Find("NamePlate")!.SceneObject.Transform.Find("Name")!.SceneObject.GetComponent<UiText>()!.Text);
        Assert.NotNull(f.W.Find("Card05"));
        Assert.Null(f.W.Find("Card03_3"));
        Assert.Equal("2/2", f.W.Find("PageNumber")!.GetComponent<UiText>()!.Text);
        f.Tap(f.W.Find("NextPage")!.GetComponent<UiButton>()!);
        Assert.False(card.ActiveInHierarchy);
        f.Tap(f.W.Find("PreviousPage")!.GetComponent<UiButton>()!);
        Assert.True(card.ActiveInHierarchy);

        var slot = f.W.Slots.CoinDisplay!.SlotOf("06");
        f.Tap(f.Button(slot.Buy!, "BuyBtn06"));
        Assert.Equal(1, f.W.Prefs.GetInt("_CheckBuy06"));
        Assert.Equal("gameplay 6", f.W.CurrentSceneName);
        Assert.Equal(Tex.BackFar(Theme), f.W.Find("BackgroundFar")!.GetComponent<SpriteRenderer>()!.Texture);
        Assert.StartsWith(Tex.HeroPrefix(Look), f.W.Find("Player")!.GetComponent<SpriteRenderer>()!.Texture);
        var sky = AuroraTheme.Sky;
        Assert.Equal(Color.FromBytes(sky.R, sky.G, sky.B), f.W.Find("Main Camera")!.GetComponent<Camera>()!.Background);
        Assert.Equal(HazardOutline.StyleFor(AuroraTheme, 1f), f.W.SpriteOutline);
        // its run is recorded as a run of its character
        f.Ticks(30);
        Assert.Equal("06", Vantoro.Game.replay.RunRecorder.Of(f.W)!.Current!.Character);
        Assert.Equal(0, f.W.ExceptionCount);
    }

    [Fact]
    public void The_daily_climb_is_taken_over_every_character_and_every_theme_and_can_be_the_new_ones()
    {
        // the first date from 2026 on whose climb is the new character in the new theme
        var day = Enumerable.Range(0, 20000).Select(d => new DateTime(2026, 1, 1).AddDays(d))
            .First(d => DailyClimb.Pick(d.ToString("yyyy-MM-dd"), Content.Characters, Art.Themes.Count) == (Nova, Theme));
        var date = day.ToString("yyyy-MM-dd");
        // no date of the first 60 of 2026 picks a theme past the drawn ones (two characters may share one)
        var shared = ShopCharacters.Table.With(new ShopCharacter("07", 9000, "gameplay 7", 0, 0));
        for (var d = 0; d < 60; d++)
            Assert.InRange(DailyClimb.Pick(new DateTime(2026, 1, 1).AddDays(d).ToString("yyyy-MM-dd"), shared, ArtTables.Game.Themes.Count).theme, 0, ArtTables.Game.Themes.Count - 1);

        using var f = new ProgressFixture(clock: new ManualClock(day.AddHours(9)), content: Content, assets: Assets());
        f.Load(DailyClimb.Scene);
        Assert.Equal(date, DailyClimb.For(f.W).Current);
        Assert.Equal(Tex.BackFar(Theme), f.W.Find("BackgroundFar")!.GetComponent<SpriteRenderer>()!.Texture);
        Assert.StartsWith(Tex.HeroPrefix(Look), f.W.Find("Player")!.GetComponent<SpriteRenderer>()!.Texture);
        Assert.Equal(0, f.W.ExceptionCount);
    }

    [Fact]
    public void The_new_boss_fights_in_its_theme_and_turns_toward_the_hero_with_its_shots()
    {
        using var f = new RunFixture(seed: 3, scene: "gameplay 6", content: Content, assets: Assets());
        var hero = f.Hero;
        Assert.Equal(new[] { "Boss1", "Boss2", "Boss3", "Boss4" }, hero.Bosses.Select(b => b.Name));
        var wisp = hero.Bosses.Single(b => b.Name == "Boss4");
        Assert.Equal(Tex.Boss(BossArt, 0), wisp.GetComponent<SpriteRenderer>()!.Texture);
        Assert.False(wisp.GetComponent<SpriteRenderer>()!.FlipX);
        foreach (var c in hero.Bosses.Select(b => b.GetComponent<BossController>()!)) c.timeSubHp = c.MaxHp / 30f;

        var turned = new HashSet<bool>();
        var shotsSeen = 0;
        for (var announcement = 1; announcement <= 24 && (turned.Count < 2 || shotsSeen == 0); announcement++)
        {
            f.SetScore(announcement * hero.scoreShowBoss1);
            f.W.Tick();
            f.SetScore(announcement * hero.scoreShowBoss1 + 1);
            for (var i = 0; i < 60 * 3; i++)
            {
                // the hero leaps to the other wall now and then
                if (i % 45 == 44) { f.Tap(); continue; }
                var (wasLeft, wasOut) = (hero.isLeft, wisp.ActiveSelf);
                f.W.Tick();
                if (!wasOut || !wisp.ActiveSelf || hero.isLeft != wasLeft) continue;
                // the wisp is drawn facing right and shown as drawn: half round faces the left wall
                Assert.Equal(hero.isLeft ? 180f : 0f, wisp.Transform.EulerAngles.Y, 1);
                turned.Add(hero.isLeft);
                foreach (var shot in f.W.FindComponents<Projectile>().Where(p => p.indexBoss == 4))
                {
                    Assert.Equal(BossFacing.Turned, shot.facing);
                    shotsSeen++;
                }
            }
        }
        Assert.Equal(2, turned.Count);
        Assert.True(shotsSeen > 0, "the wisp never fired");
        Assert.Equal(0, f.W.ExceptionCount);
    }

    public static TheoryData<string, GameContent> BadContent() => new()
    {
        { "wears look 99; the looks are 0 to 10", GameContent.Game with { Characters = ShopCharacters.Table.With(new ShopCharacter("09", 10, "gameplay 9", 99, 0)) } },
        { "runs in theme 11; the themes are 0 to 10", GameContent.Game with { Characters = ShopCharacters.Table.With(new ShopCharacter("09", 10, "gameplay 9", 0, 11)) } },
        { "drawn as boss picture 3; the pictures are 0 to 2", GameContent.Game with { Bosses = RunBosses.Kinds.Append(FrostWisp with { Themes = null }).ToArray() } },
        { "faces the hero in an unknown way", GameContent.Game with { Bosses = RunBosses.Kinds.Append(RunBosses.Kinds[0] with { IndexBoss = 9, Facing = (BossFacing)5 }).ToArray() } },
        { "two bosses have the index 1", GameContent.Game with { Bosses = RunBosses.Kinds.Append(RunBosses.Kinds[0]).ToArray() } },
    };

    [Theory]
    [MemberData(nameof(BadContent))]
    public void Content_that_names_what_the_pictures_dont_draw_is_refused_before_the_world_runs(string message, GameContent content)
    {
        var e = Assert.Throws<ArgumentException>(() => GameApp.CreateWorld(new WorldOptions(), content));
        Assert.Contains(message, e.Message);
    }
}

/// <summary>The new content in a real window: the shop's page buttons, pressed as a player would.</summary>
[Collection(DisplayCollection.Name)]
public class ContentRecipeWindowTests
{
    private static GameAssets Assets() => new(new ArtLibrary(ContentRecipeTests.Art), SoundLibrary.Shared);

    [DisplayFact]
    public void In_a_real_window_the_shop_turns_to_its_second_page_and_back()
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File("prefs.json"), """{"int": {"AdsConsent": 0}, "float": {}, "string": {}}""");
        var (first, second) = (dir.File("page1.png"), dir.File("page2.png"));
        var log = new Log(null, console: false) { Capture = true };
        var o = new Vantoro.Desktop.HostOptions
        {
            World = new WorldOptions { DataDirectory = dir.Path, Log = log, Settings = Vantoro.Engine.Data.Settings.Default, Assets = Assets() },
            Content = ContentRecipeTests.Content, Scene = ChoosePlayerScene.Name, Seed = 3, Frames = 80, Sound = false,
            // the page button's middle: a column step right of the centre, at the foot
            Script = Vantoro.Desktop.InputScript.Parse(FormattableString.Invariant($"30 tap {270 + ChoosePlayerScene.ColumnStep} {ChoosePlayerScene.PageButtonsY}")),
            Out = TextWriter.Null, Error = TextWriter.Null,
        };
        o.Screenshots.Add(new Vantoro.Desktop.ScreenshotRequest(first, 20));
        o.Screenshots.Add(new Vantoro.Desktop.ScreenshotRequest(second, 60));
        Assert.Equal(0, Vantoro.Desktop.GameHost.Run(o));
        Assert.Contains($"Screenshot saved: {second} (tick 60)", log.Lines);
        Assert.NotEqual(File.ReadAllBytes(first), File.ReadAllBytes(second));
        Assert.DoesNotContain(log.Lines, l => l.StartsWith("Exception", StringComparison.Ordinal));
    }
}
