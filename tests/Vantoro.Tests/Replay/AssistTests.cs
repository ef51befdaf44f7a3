/*
 * Checks the assist options (game speed, a shield that holds, reduced flashing, hazard outlines)
 * from the saved preference to its effect in a run and its trace in the replay. Options are saved
 * before the game loads, and an assisted run is mostly judged against one without assists. Run
 * steps a harness for a few ticks to look at live objects, while BotRun writes a preferences file,
 * plays a whole run and returns its replay. Speed marks a run as assisted, and the verifier then
 * refuses it by default; reduced flashing alone does not.
 */
using Vantoro.Engine;
using Vantoro.Engine.Data;
using Vantoro.Game;
using Vantoro.Game.hazards;
using Vantoro.Game.progress;
using Vantoro.Game.replay;
using Vantoro.Game.run;
using Vantoro.Tests.Desktop;
using Vantoro.Game.content;
using Vantoro.Game.core;
using Vantoro.Game.shell;

namespace Vantoro.Tests.Replay;

public class AssistTests
{
    /// <summary>
    /// With null no assist key is written at all, so the defaults are what gets read. Passing
    /// ReplayAssist.None saves every option as off instead.
    /// </summary>
    private static PreferenceStore Prefs(ReplayAssist? assist = null)
    {
        var p = new PreferenceStore(null, new Log(null, console: false));
        p.Set(SavedKeys.DemTutorial, 1);
        if (assist != null) AssistOptions.Save(p, assist);
        return p;
    }

    /// <summary>
    /// The fixed seed gives both sides of a comparison the same course, so a difference comes from
    /// the options. The caller disposes the harness.
    /// </summary>
    private static GameHarness Run(ReplayAssist? assist, int ticks)
    {
        var h = new GameHarness(seed: 4, prefs: Prefs(assist)).Load("gameplay");
        h.Step(ticks);
        return h;
    }

    [Fact]
    public void Every_option_is_off_by_default_and_the_assist_page_saves_each_one()
    {
        Assert.Equal(ReplayAssist.None, AssistOptions.Saved(Prefs()));
        using var h = new GameHarness(prefs: Prefs()).Load("MainMenu");
        h.Step(2);
        var page = h.World.Objects.First(o => o.Name == "AssistPage");
        var panel = page.GetComponent<AssistPanel>()!;
        Assert.False(page.ActiveSelf);
        // The page is still inactive, so its methods are called directly. Two steps from 100 go by
        // way of 90 to 80.
        panel.CycleSpeed();
        panel.CycleSpeed();
        panel.ToggleShield();
        panel.ToggleFlashing();
        panel.ToggleOutlines();
        // Compares all four options at once, so a toggle that saved under another option's key
        // would show up here.
        Assert.Equal(new ReplayAssist(80, true, true, true), AssistOptions.Saved(h.Prefs));
        Assert.Equal(80, h.Prefs.Get(SavedKeys.AssistSpeed));
        Assert.Equal("80%", panel.Speed.Caption!.Text);
        Assert.Equal("ON", panel.Shield.Caption!.Text);
        // the speed goes round: 100, 90, 80, 70, 100
        Assert.Equal(new[] { 90, 80, 70, 100 }, new[] { 100, 90, 80, 70 }.Select(AssistOptions.NextSpeed));
        panel.ToggleShield();
        Assert.False(AssistOptions.Saved(h.Prefs).UnbreakableShield);
    }

    [Theory]
    [InlineData(90)]
    [InlineData(70)]
    public void A_slower_game_speed_slows_the_whole_run(int percent)
    {
        using var normal = Run(null, 600);
        var full = normal.World.Run.score;
        var fullY = normal.World.Objects.First(o => o.Name == "WallSegment0").Transform.Position.Y;
        using var slow = Run(new ReplayAssist(SpeedPercent: percent), 600);
        // The score counts each step's game time and steps come by game time: both slow down.
        var f = percent / 100f;
        // Each step scores f times as much and there are f times as many steps, so the score falls
        // with the square: 0.9 gives 0.81 and 0.7 gives 0.49, each within 0.02.
        Assert.InRange(slow.World.Run.score / full, f * f - 0.02f, f * f + 0.02f);
        Assert.NotEqual(fullY, slow.World.Objects.First(o => o.Name == "WallSegment0").Transform.Position.Y);
        Assert.Equal(percent / 100f, slow.World.Time.SpeedFactor);
        // back in a menu the game runs at full speed again
        slow.Load("MainMenu");
        // The factor belongs to the run and is reset by loading the menu, with the saved option
        // left as it is.
        Assert.Equal(1f, slow.World.Time.SpeedFactor);
    }

    [Fact]
    public void The_shield_that_holds_is_there_from_the_start_and_takes_every_hit()
    {
        using var h = Run(new ReplayAssist(UnbreakableShield: true), 5);
        var hero = h.World.Slots.Hero!;
        Assert.True(hero.isShield);
        Assert.Equal(1, h.World.Run.transitionState);
        // Hits the hero directly instead of waiting for a hazard, five times, so a shield that
        // wears out after the first hit would be found.
        for (var i = 0; i < 5; i++) hero.dieTriggerBoss();
        Assert.True(hero.isShield);
        Assert.Equal(1, h.World.Run.health);
        Assert.Equal(2, hero.numberHeart);

        // The counterpart without the option: one such hit leaves 1 heart, which proves that the
        // five above would have cost something.
        using var n = Run(null, 5);
        var plain = n.World.Slots.Hero!;
        Assert.False(plain.isShield);
        plain.dieTriggerBoss();
        Assert.Equal(1, plain.numberHeart);
    }

    [Fact]
    public void Reduced_flashing_dims_the_power_move_and_holds_the_boss_warning_still()
    {
        foreach (var reduced in new[] { false, true })
        {
            using var h = Run(new ReplayAssist(ReducedFlashing: reduced), 3);
            var gray = h.World.FindComponent<GrayscaleEffect>(includeInactive: true)!;
            var cam = gray.SceneObject.GetComponent<Camera>()!;
            // as the power move turns it on (the running hero turns it off again each frame)
            gray.Enabled = true;
            // Read before any step, because switching the effect on has to act at once: it turns
            // the camera gray, or with the option shows the dim object instead.
            Assert.Equal(!reduced, cam.Grayscale);
            // The object need not exist when the option is off. The pattern below treats a missing
            // object like an inactive one.
            var dim = h.World.Objects.FirstOrDefault(o => o.Name == "powerDim");
            Assert.Equal(reduced, dim is { ActiveSelf: true });
            h.Step();
            Assert.False(gray.Enabled);
            Assert.False(cam.Grayscale);
            Assert.False(dim is { ActiveSelf: true });

            var banner = h.World.Objects.First(o => o.Name == "warning");
            // Without a ClipPlayer nothing animates the banner, so it stays at the fixed, dimmed
            // alpha tested next.
            Assert.Equal(!reduced, banner.GetComponent<ClipPlayer>() != null);
            Assert.Equal(reduced ? Game.scenes.RunHud.DimmedWarning : 1f, banner.GetComponent<SpriteRenderer>()!.Color.A);
        }
    }

    [Fact]
    public void Hazard_outlines_turn_the_outline_up()
    {
        using var normal = Run(null, 1);
        var width = normal.World.SpriteOutline.Width;
        Assert.Equal(HazardOutline.BaseWidth, width);
        using var wide = Run(new ReplayAssist(HazardOutlines: true), 1);
        Assert.Equal(HazardOutline.BaseWidth * AssistOptions.OutlineStrength, wide.World.SpriteOutline.Width);
        // Only the width may change; the colour has to stay the same.
        Assert.Equal(normal.World.SpriteOutline.Color, wide.World.SpriteOutline.Color);
    }

    /// <summary>A bot's run to its end with these saved options; the replay it left.</summary>
    private static Game.replay.Replay BotRun(ReplayAssist? saved, int quitAfter = 40000)
    {
        // Every run gets its own folder, so no run sees the preferences or files of another.
        using var dir = new TempDir();
        // A null leaves the keys out, while ReplayAssist.None writes them with their off values.
        // The first test below needs both forms to compare them.
        var keys = saved == null ? "" : $", \"assistSpeed\": {saved.SpeedPercent}, \"assistShield\": {B(saved.UnbreakableShield)}, \"assistReducedFlashing\": {B(saved.ReducedFlashing)}, \"assistOutlines\": {B(saved.HazardOutlines)}";
        var prefs = "{\"int\": {\"AdsConsent\": 1" + keys + "}, \"float\": {}, \"string\": {}}";
        File.WriteAllText(dir.File("prefs.json"), prefs);
        return RunReplayTests.PlayToTheEnd(dir, 6, frames: quitAfter);
    }

    /// <summary>
    /// The switches are stored in the "int" section of the file, so they are written as 1 and 0.
    /// </summary>
    private static int B(bool on) => on ? 1 : 0;

    [Fact]
    public void Assist_off_changes_nothing_and_an_assisted_run_is_marked_in_its_replay_and_on_its_end_screen()
    {
        var plain = BotRun(null);
        var savedOff = BotRun(ReplayAssist.None);
        Assert.False(plain.Assisted);
        // the same run tick for tick: the same input and the same checkpoints
        Assert.Equal(plain.Events, savedOff.Events);
        Assert.Equal(plain.Checkpoints, savedOff.Checkpoints);

        var slow = BotRun(new ReplayAssist(SpeedPercent: 80));
        Assert.True(slow.Assisted);
        // The line breaks on both sides make this match the complete header line and not a part of
        // a longer one.
        Assert.Contains("\nassist speed=80 shield=off flashing=off outlines=off\n", slow.Write());
        Assert.Equal(ReplayRefusal.Assisted, ReplayVerifier.Verify(slow, ReplayLimits.Default).Refusal);
        // The same replay passes once assisted runs are accepted, so the mark was the only reason
        // for the refusal, and playback reproduces the slower speed.
        Assert.True(ReplayVerifier.Verify(slow, ReplayLimits.Default with { AcceptAssisted = true }).Passed);

        // Flashing changes only what is seen. It is recorded in the replay but does not mark it,
        // so the default limits accept the run.
        var comfort = BotRun(new ReplayAssist(ReducedFlashing: true));
        Assert.False(comfort.Assisted);
        Assert.True(comfort.Assist.ReducedFlashing);
        Assert.True(ReplayVerifier.Verify(comfort, ReplayLimits.Default).Passed);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void The_end_of_run_screen_says_ASSISTED_for_an_assisted_run(bool slowed, bool marked)
    {
        using var h = Run(slowed ? new ReplayAssist(SpeedPercent: 90) : null, 2);
        // Kills the hero directly, the shortest way to the end screen. The menu comes some steps
        // later, so the next line waits for it, up to 200 steps.
        h.World.Slots.Hero!.playerDie();
        Assert.True(h.StepUntil(() => h.World.FindComponent<GameEndMenu>() != null, 200));
        h.Step(2);
        // The object is on the screen after either kind of run and carries the same text; only
        // whether it is active tells them apart.
        var mark = h.World.Objects.First(o => o.Name == "assisted");
        Assert.Equal(marked, mark.ActiveSelf);
        Assert.Equal(AssistedMark.Text, mark.GetComponent<TextMesh>()!.Text);
    }
}
