using Vantoro.Engine;

namespace Vantoro.Desktop;

/// <summary>What in a draw list can't be seen because something later paints over all of it.</summary>
public static class Occlusion
{
    /// <summary>
    /// The index of the last item that paints every pixel of the picture opaquely (an untinted
    /// upright quad of an opaque texture, or an opaque fill, drawn with no clip smaller than the
    /// picture), or -1. Nothing drawn before it can show, so it isn't drawn: software GL pays for
    /// every pixel of every layer, and a run frame starts with a full-screen fill under an opaque
    /// full-screen background.
    /// </summary>
    public static int LastFullCover(ReadOnlySpan<DrawItem> items, int width, int height, Func<string, bool> opaqueTexture)
    {
        var last = -1;
        var clipDepth = 0;
        var clipCovers = 0; // how many of the open clips cover the whole picture
        for (var i = 0; i < items.Length; i++)
        {
            ref readonly var it = ref items[i];
            switch (it.Kind)
            {
                case DrawKind.ClipPush:
                    clipDepth++;
                    if (clipCovers == clipDepth - 1 && Covers(width, height, it.P0.X, it.P0.Y, it.P0.X + it.P1.X, it.P0.Y + it.P1.Y)) clipCovers++;
                    continue;
                case DrawKind.ClipPop:
                    if (clipDepth == 0) continue;
                    if (clipCovers == clipDepth) clipCovers--;
                    clipDepth--;
                    continue;
            }
            if (clipCovers != clipDepth) continue;
            if (it.Color.A < 1f) continue;
            if (it.Kind == DrawKind.FillRect)
            {
                if (Covers(width, height, it.P0.X, it.P0.Y, it.P0.X + it.P1.X, it.P0.Y + it.P1.Y)) last = i;
            }
            else if (it.Kind == DrawKind.Quad && (it.Texture == null || opaqueTexture(it.Texture)) && IsUpright(in it))
            {
                var x0 = MathF.Min(MathF.Min(it.P0.X, it.P1.X), MathF.Min(it.P2.X, it.P3.X));
                var x1 = MathF.Max(MathF.Max(it.P0.X, it.P1.X), MathF.Max(it.P2.X, it.P3.X));
                var y0 = MathF.Min(MathF.Min(it.P0.Y, it.P1.Y), MathF.Min(it.P2.Y, it.P3.Y));
                var y1 = MathF.Max(MathF.Max(it.P0.Y, it.P1.Y), MathF.Max(it.P2.Y, it.P3.Y));
                if (Covers(width, height, x0, y0, x1, y1)) last = i;
            }
        }
        return last;
    }

    private static bool Covers(int width, int height, float x0, float y0, float x1, float y1) => x0 <= 0 && y0 <= 0 && x1 >= width && y1 >= height;

    /// <summary>An axis-aligned rectangle (mirrored or not), so its bounds are its area.</summary>
    private static bool IsUpright(in DrawItem it) =>
        it.P0.Y == it.P1.Y && it.P2.Y == it.P3.Y && it.P0.X == it.P3.X && it.P1.X == it.P2.X ||
        it.P0.X == it.P1.X && it.P2.X == it.P3.X && it.P0.Y == it.P3.Y && it.P1.Y == it.P2.Y;
}
