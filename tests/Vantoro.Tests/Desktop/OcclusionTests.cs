/*
 * Checks Occlusion.LastFullCover, which finds the last item in a draw list that paints the whole
 * picture opaquely and returns its index, or -1 if there is none. Run starts each list alike, so
 * index 0 is the clip, 1 the background fill and 2 the first item a test adds; the expected
 * numbers count from there. Cover answers the question of opacity by texture name, so no real
 * pictures are needed.
 */
using System.Numerics;
using Vantoro.Desktop;
using Vantoro.Engine;

namespace Vantoro.Tests.Desktop;

public class OcclusionTests
{
    private const int W = 540, H = 960;
    private const string Opaque = "opaque", SeeThrough = "seeThrough";

    private static int Cover(DrawList list) => Occlusion.LastFullCover(list.Items, W, H, t => t == Opaque);

    private static DrawList Run(Action<DrawList> more)
    {
        // What a run camera draws first: its clip, its background fill, then the far layer.
        var list = new DrawList();
        list.PushClip(new Rect(0, 0, W, H));
        list.FillRect(new Rect(0, 0, W, H), Color.Blue);
        more(list);
        list.PopClip();
        return list;
    }

    [Fact]
    public void An_opaque_full_screen_picture_hides_the_fill_under_it_and_nothing_after_it_counts()
    {
        var list = Run(l =>
        {
            l.Image(new Rect(-10, -20, W + 20, H + 40), Opaque, Color.White);
            l.Image(new Rect(0, 0, 50, 50), SeeThrough, Color.White);
            l.FillRect(new Rect(0, 0, 100, 100), Color.Red);
        });
        // The picture at index 2 hangs over all four edges; the two items after it are too small
        // to take its place.
        Assert.Equal(2, Cover(list));
    }

    [Fact]
    public void Without_a_later_cover_the_background_fill_is_the_cover()
    {
        Assert.Equal(1, Cover(Run(l => l.Image(new Rect(0, 0, W, H), SeeThrough, Color.White))));
        // An empty list has no cover, even when all textures count as opaque.
        Assert.Equal(-1, Occlusion.LastFullCover(new DrawList().Items, W, H, _ => true));
    }

    public static TheoryData<string, Action<DrawList>> NotCovers => new()
    {
        { "a picture with see-through pixels", l => l.Image(new Rect(0, 0, W, H), SeeThrough, Color.White) },
        { "a translucent tint", l => l.Image(new Rect(0, 0, W, H), Opaque, new Color(1, 1, 1, 0.7f)) },
        { "one pixel short", l => l.Image(new Rect(1, 0, W - 1, H), Opaque, Color.White) },
        { "a translucent fill", l => l.FillRect(new Rect(0, 0, W, H), new Color(0, 0, 0, 0.5f)) },
        { "inside a smaller clip", l => { l.PushClip(new Rect(0, 0, 100, 100)); l.FillRect(new Rect(0, 0, W, H), Color.Red); l.PopClip(); } },
        { "a turned quad", l =>
            {
                // This diamond does reach past all four corners (at x = 0 its upper edge lies near
                // y = -265), yet it is not counted, because its sides are not upright. Missing a
                // cover only costs drawing time, while a wrong one would lose visible items.
                ref var it = ref l.Add(DrawKind.Quad);
                it.Texture = Opaque;
                it.P0 = new Vector2(-600, 480); it.P1 = new Vector2(270, -600); it.P2 = new Vector2(1200, 480); it.P3 = new Vector2(270, 1600);
            } },
        { "text", l => l.Text(new Rect(0, 0, W, H), "XXXX", 2000, Color.White) },
    };

    [Theory]
    [MemberData(nameof(NotCovers))]
    public void Only_what_paints_every_pixel_opaquely_counts(string what, Action<DrawList> add)
    {
        // Index 1 is the background fill, so the added item was passed over.
        Assert.True(Cover(Run(add)) == 1, what);
    }

    [Fact]
    public void A_mirrored_upright_quad_covers_and_a_clip_as_large_as_the_picture_is_no_obstacle()
    {
        var list = Run(l =>
        {
            l.PushClip(new Rect(-5, -5, W + 10, H + 10));
            ref var it = ref l.Add(DrawKind.Quad);
            it.Texture = Opaque;
            // mirrored in x: the corners run right to left
            it.P0 = new Vector2(W, 0); it.P1 = new Vector2(0, 0); it.P2 = new Vector2(0, H); it.P3 = new Vector2(W, H);
            l.PopClip();
        });
        // The larger clip takes index 2 and the quad index 3.
        Assert.Equal(3, Cover(list));
    }
}
