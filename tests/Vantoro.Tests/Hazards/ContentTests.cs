/*
 * Checks the run's templates against the rules that contact handling and movement rely on: contact
 * shapes, names, tags, segment size, release of self-scrolling pieces, textures and effects. Some
 * tests build a template and inspect the loose object tree, while others place it in an otherwise
 * empty world and tick once, so that released pieces and patrols have settled. The last tests
 * check the passability search itself on small made-up segments. Record, Passable, BoundsOf and
 * the measured Hero come from SegmentFairnessTests through the static using.
 */
using System.Numerics;
using Vantoro.Game;
using Vantoro.Engine;
using Vantoro.Game.art;
using Vantoro.Game.hazards;
using Vantoro.Game.run;
using Vantoro.Game.scenes;
using Vantoro.Tests.Run;
using static Vantoro.Tests.Hazards.SegmentFairnessTests;
using Vantoro.Game.content;

namespace Vantoro.Tests.Hazards;

/// <summary>What the run's content must be so that the hero's contact rules and the movers work on it.</summary>
public sealed class ContentTests
{
    /// <summary>
    /// These are looked for as case-sensitive parts of an object's name, so "ninjaShuriken" does
    /// not match a plain "ninja".
    /// </summary>
    private static readonly string[] EnemyWords = { "tree", "bee", "squaril", "ninjaShuriken", "Climbing" };
    private static readonly string[] PickupTags = { "coin", "magnet", "heart" };

    /// <summary>Every template the run uses, each built and placed in a bare world so transforms are real.</summary>
    public static IEnumerable<object[]> AllTemplates()
    {
        // Test cases carry names instead of templates, and TemplateNamed looks each one up again.
        // A template added here must be added there too.
        foreach (var t in RunContent.Segments(0)) yield return new object[] { t.Name };
        yield return new object[] { RunSegments.ShurikenTemplate.Name };
        yield return new object[] { RunContent.HeartTemplate.Name };
        foreach (var k in RunBosses.Kinds) yield return new object[] { RunBosses.ShotTemplate(k).Name };
    }

    private static Template TemplateNamed(string name)
    {
        var all = RunContent.Segments(0).Concat(new[] { RunSegments.ShurikenTemplate, RunContent.HeartTemplate })
            .Concat(RunBosses.Kinds.Select(RunBosses.ShotTemplate));
        // Single throws when a name is missing or occurs twice, so template names must be unique
        // across segments, shuriken, heart and boss shots.
        return all.Single(t => t.Name == name);
    }

    private static (World w, SceneObject root) Placed(Template t)
    {
        var w = new World(new WorldOptions { Seed = 3 });
        w.AddScene("bare", _ => { });
        w.LoadSceneNow("bare");
        // The heart is placed at the hero's spawn point for it, while other templates keep their
        // own position. The comparison needs HeartTemplate to give an equal object on each read.
        var root = t == RunContent.HeartTemplate ? w.Instantiate(t, Player.HeartSpawnPoint, Quaternion.Identity) : w.Instantiate(t);
        w.Tick(); // patrols take their scale before their first frame
        return (w, root);
    }

    /// <summary>
    /// Walks depth first with the parent before its children, so Skip(1) on the result leaves out
    /// exactly the root. It needs no world, only the transforms.
    /// </summary>
    private static IEnumerable<SceneObject> Tree(SceneObject root)
    {
        yield return root;
        foreach (var c in root.Transform.Children)
            foreach (var d in Tree(c.SceneObject)) yield return d;
    }

    [Theory]
    [MemberData(nameof(AllTemplates))]
    public void Every_contact_shape_fits_inside_its_picture(string name)
    {
        var (w, root) = Placed(TemplateNamed(name));
        using (w)
        {
            // released pieces now sit beside the carrier: check every live object
            foreach (var o in w.Objects.Where(o => !o.IsDestroyed))
            {
                var colliders = o.GetComponents<Collider>();
                // Objects without a contact shape may draw nothing or draw anything; the rule
                // binds only those that can be touched.
                if (colliders.Count == 0) continue;
                var sprite = o.GetComponent<SpriteRenderer>();
                Assert.True(sprite != null, $"{o.Name} has a contact shape but draws nothing");
                var picture = BoundsOf(sprite!);
                foreach (var c in colliders)
                    Assert.True(picture.Contains(BoundsOf(c)), $"{name}/{o.Name}: shape {BoundsOf(c)} outside picture {picture}");
            }
        }
    }

    [Theory]
    [MemberData(nameof(AllTemplates))]
    public void Names_and_tags_follow_the_heros_contact_tests(string name)
    {
        var (w, _) = Placed(TemplateNamed(name));
        using (w)
        {
            foreach (var o in w.Objects.Where(o => !o.IsDestroyed && o.GetComponent<Collider>() != null))
            {
                var n = o.Name;
                var enemy = o.Tag.Contains("enemy");
                // A shield is known by its name, the other pick-ups by their tag.
                var pickup = PickupTags.Any(o.Tag.Contains) || n.Contains("shield");
                if (enemy)
                {
                    Assert.Contains(EnemyWords, n.Contains);
                    Assert.False(pickup, n);
                    // a bee never passes for a tree, a squirrel for a bee...: exactly one kind word
                    Assert.Single(EnemyWords, n.Contains);
                }
                else if (pickup)
                {
                    Assert.DoesNotContain(EnemyWords, n.Contains);
                    // The sum must be exactly one: an object named "shield" that also carries the
                    // tag "coin" would count as two and fail.
                    Assert.Equal(1, PickupTags.Count(o.Tag.Contains) + (n.Contains("shield") ? 1 : 0));
                }
                else
                {
                    // boss shots: no word the hero's contact handler reacts to
                    Assert.StartsWith("bossShot", n);
                    Assert.DoesNotContain(EnemyWords.Concat(new[] { "shield" }), n.Contains);
                    // The tag is checked as well as the name, because either could make the shot
                    // pass for an enemy, a pick-up or the hero.
                    Assert.DoesNotContain(PickupTags.Concat(new[] { "enemy", "Player" }), o.Tag.Contains);
                }
            }
        }
    }

    [Fact]
    public void Each_enemy_kind_and_pick_up_appears_somewhere_in_the_shaft()
    {
        var names = new HashSet<string>();
        var tags = new HashSet<string>();
        // Only segments are walked, so the heart, which is a separate template, is not among the
        // words and tags expected below.
        foreach (var t in RunContent.Segments(0))
            foreach (var o in Tree(t.Build()))
            {
                names.Add(o.Name);
                tags.Add(o.Tag);
                // The shuriken is a template held by the climber and not a child in the tree, so
                // its name has to be added by hand.
                if (o.GetComponent<ClimbingEnemy>() is { } c) names.Add(c.Shuriken!.Name);
            }
        foreach (var word in EnemyWords) Assert.Contains(names, n => n.Contains(word));
        Assert.Contains("coin", tags);
        Assert.Contains("magnet", tags);
        Assert.Contains(names, n => n.Contains("shield"));
    }

    [Theory]
    [MemberData(nameof(SegmentNames), MemberType = typeof(SegmentFairnessTests))]
    public void Segment_enters_from_above_fits_its_height_and_its_carrier_covers_every_piece(string name)
    {
        var template = RunContent.Segments(0).Single(t => t.Name == name);
        var root = template.Build();
        Assert.NotNull(root.GetComponent<TreeTranslate>());
        var carrier = BoundsOf(root.GetComponent<SpriteRenderer>()!);
        // The carrier is fully transparent; its sprite serves as the box that must enclose the
        // pieces.
        Assert.Equal(0f, root.GetComponent<SpriteRenderer>()!.Color.A);
        Assert.True(carrier.MinY > 20, "the carrier starts above the view");
        Assert.True(carrier.MaxY - carrier.MinY <= RunSegments.MaxHeight + 4 + 1e-3f);
        foreach (var o in Tree(root).Skip(1))
        {
            // A patrol must be authored at x 0, while pieces without that component may stand
            // anywhere.
            Assert.True(o.Transform.Position.X == 0 || o.GetComponent<VerticalMovementEnemy>() == null, "patrols pick their own x");
            if (o.GetComponent<SpriteRenderer>() is { } r)
            {
                var b = BoundsOf(r);
                Assert.True(b.MinY > 20, $"{o.Name} would pop into view");
                // Only the part between x -11.25 and 11.25 has to be covered. A piece from -13 to
                // -6 is tested as -11.25 to -6, but its full height always counts.
                Assert.True(carrier.Contains(new Box(Math.Max(b.MinX, -11.25f), b.MinY, Math.Min(b.MaxX, 11.25f), b.MaxY)), $"{name}/{o.Name} sticks out of its carrier");
            }
        }
        // segments come every 2.5 s; at the start speed of 30 that is 75 units apart
        Assert.True(RunSegments.MaxHeight + 4 < 75 - 10);
    }

    [Fact]
    public void Self_scrolling_pieces_are_released_and_nothing_moves_twice()
    {
        foreach (var t in RunContent.Segments(0))
        {
            var root = t.Build();
            var release = root.GetComponent<SegmentRelease>()!;
            foreach (var o in Tree(root).Skip(1))
            {
                var scrollsItself = o.GetComponent<Vantoro.Game.hazards.Coin>() != null || o.GetComponent<MagnetControl>() != null || o.GetComponent<ClimbingEnemy>() != null;
                // The match must hold both ways. A self-scrolling piece left on the carrier would
                // move twice, and a released piece without its own scrolling would no longer
                // follow the segment.
                Assert.Equal(scrollsItself, release.released.Contains(o));
                Assert.Null(o.GetComponent<TreeTranslate>());
            }
        }
    }

    [Theory]
    [InlineData(30f)]
    [InlineData(60f)]
    public void A_segment_moves_at_the_scroll_velocity_with_its_coins_and_is_gone_after_it_passes(float speed)
    {
        var rec = Record(RunContent.Segments(0).Single(t => t.Name == "segmentClimberLeft"), speed, 0, 1);
        Assert.Equal(0, rec.LeftOver);
        // Frames 10 and 20 lie ten ticks apart, so at speed 30 the climber must have dropped 5
        // units, and at speed 60 it must have dropped 10.
        var climber = rec.Frames[10].Single(s => s.Name.Contains("Climbing"));
        var later = rec.Frames[20].Single(s => s.Name.Contains("Climbing"));
        Assert.Equal(-speed * 10 / 60f, later.Bounds.MinY - climber.Bounds.MinY, 2);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(9)]
    public void Themes_only_change_the_tree_art(int theme)
    {
        var a = RunContent.Segments(0);
        var b = RunContent.Segments(theme);
        Assert.Equal(a.Select(t => t.Name), b.Select(t => t.Name));
        // Distinct reduces the trees of all segments to their different textures, so the
        // comparison with a one-element array also proves that no segment keeps another theme's
        // tree.
        var trees = b.SelectMany(t => Tree(t.Build())).Where(o => o.Name == "tree").Select(o => o.GetComponent<SpriteRenderer>()!.Texture).Distinct().ToList();
        Assert.Equal(new[] { Tex.Tree(RunSegments.TreeVariant(theme)) }, trees);
    }

    [Fact]
    public void Every_texture_the_content_names_exists()
    {
        var lib = ArtLibrary.Shared;
        var names = new HashSet<string>();
        // Gathers texture names from sprites, flipbooks, patrols and interface images. Shurikens
        // and boss shots are templates outside the tree, so they are built and collected by
        // recursion.
        void Collect(SceneObject o)
        {
            foreach (var c in Tree(o))
            {
                foreach (var r in c.GetComponents<SpriteRenderer>()) if (r.Texture != null) names.Add(r.Texture);
                foreach (var f in c.GetComponents<FrameFlipbook>()) names.UnionWith(f.frames);
                foreach (var v in c.GetComponents<VerticalMovementEnemy>()) names.UnionWith(v.runTextures);
                foreach (var i in c.GetComponents<UiImage>()) if (i.Texture != null) names.Add(i.Texture);
                if (c.GetComponent<ClimbingEnemy>() is { Shuriken: { } s }) Collect(s.Build());
                if (c.GetComponent<BossController>() is { projectile: { } p }) Collect(p.Build());
            }
        }
        // Textures can differ by theme, so segments and bosses are built for each one; the heart,
        // bubble and effects below take no theme and are collected once.
        for (var theme = 0; theme < ArtTables.Game.Themes.Count; theme++)
        {
            foreach (var t in RunContent.Segments(theme)) Collect(t.Build());
            foreach (var boss in RunContent.Bosses(theme)) Collect(boss);
        }
        Collect(RunContent.HeartTemplate.Build());
        Collect(RunContent.ShieldBubble());
        foreach (var kind in new[] { "bee", "squaril", "ninja", "ninjaShuriken", "tree", "Climbing", "coin", "hit" }) Collect(RunContent.Effect(kind).Build());
        for (var slot = 0; slot < 3; slot++) Collect(RunContent.Effect(slot).Build());
        Assert.All(names, n => Assert.True(lib.Contains(n), n));
        // Guards the check above, which would also pass on an empty set if the collecting stopped
        // finding names.
        Assert.True(names.Count > 40);
    }

    [Fact]
    public void Effects_cover_every_kill_kind_and_the_heros_three_slots()
    {
        Assert.Equal("killEffect_tree", RunContent.Effect(0).Name);
        Assert.Equal("killEffect_ninja", RunContent.Effect(2).Name);
        Assert.Throws<ArgumentOutOfRangeException>(() => RunContent.Effect(3));
        // Assert.Throws accepts only the exact type, so an unknown kind must give a plain
        // ArgumentException, unlike the slot out of range above.
        Assert.Throws<ArgumentException>(() => RunContent.Effect("dragon").Build());
        var o = RunContent.Effect("bee").Build();
        Assert.Equal("killEffect_bee(Clone)", o.Name);
        // Without a contact shape, the burst cannot itself take part in contacts.
        Assert.Null(o.GetComponent<Collider>());
        var frames = o.GetComponent<FrameFlipbook>()!;
        // the burst is over well within the second the hero gives it
        Assert.True(frames.frames.Length / frames.framesPerSecond < 1f);
        Assert.False(frames.loop);
    }

    // ---- the search itself must tell fair from unfair ----

    private static Template Fixture(string name, params Func<SceneObject>[] pieces)
        => RunSegments.Segment(name, 10, s => { foreach (var p in pieces) s.Carried(p()); });

    [Fact]
    public void Search_finds_trees_on_both_walls_at_one_height_impassable()
    {
        // The first argument is the wall, -1 for left and 1 for right, and both trees share height
        // 3, so changing walls never helps. Starts 0 and 1 are the hero on the left and right
        // wall.
        var t = Fixture("trap", () => RunSegments.Tree(-1, 3, 0), () => RunSegments.Tree(1, 3, 0));
        var rec = Record(t, 30, 0, 1);
        Assert.False(Passable(rec, Hero, 0, out _));
        Assert.False(Passable(rec, Hero, 1, out _));
    }

    [Fact]
    public void Search_needs_a_leap_away_from_a_tree_on_the_heros_wall()
    {
        var t = Fixture("oneTree", () => RunSegments.Tree(-1, 3, 0));
        var rec = Record(t, 45, 0, 1);
        Assert.True(Passable(rec, Hero, 0, out _));
        Assert.True(Passable(rec, Hero, 1, out _));
        // without the chance to leap, the hero on the tree's wall is hit
        var still = new Recording { Frames = rec.Frames, FirstVisible = int.MaxValue / 2 };
        // With the first visible frame put out of reach, the search may not leap: start 0 stays on
        // the tree's wall and is hit, while start 1 stays opposite and passes.
        Assert.False(Passable(still, Hero, 0, out _));
        Assert.True(Passable(still, Hero, 1, out _));
    }

    [Fact]
    public void Search_lets_a_leaping_hero_through_a_bee_but_not_through_a_tree()
    {
        // a bee and a tree across the whole middle of the shaft: the first is a kill, the second a hit
        var bees = Fixture("beeRow", () => RunSegments.Bee(-7.6f, 3), () => RunSegments.Bee(7.6f, 3));
        Assert.True(Passable(Record(bees, 30, 0, 1), Hero, 0, out _));
        // The bees are the same as in the passable case, so the pair of trees added at height 10
        // is what must turn the answer to false.
        var trees = Fixture("treeRowAndBees", () => RunSegments.Bee(-7.6f, 3), () => RunSegments.Bee(7.6f, 3), () => RunSegments.Tree(-1, 10, 0), () => RunSegments.Tree(1, 10, 0));
        Assert.False(Passable(Record(trees, 30, 0, 1), Hero, 0, out _));
    }

    [Fact]
    public void Measured_leap_crosses_the_shaft_in_a_few_tenths_of_a_second()
    {
        var h = Hero;
        // The leap holds one box per tick, so 12 to 40 boxes mean 0.2 to about 0.67 seconds.
        Assert.InRange(h.Leap[0].Count, 12, 40);
        Assert.True(h.Cling[0].MaxX < -7 && h.Cling[1].MinX > 7);
        // A box that spans x 0 shows that the hero really passes through the middle and does not
        // jump from wall to wall between two ticks.
        Assert.Contains(h.Leap[0], b => b.MinX < 0 && b.MaxX > 0);
    }
}
