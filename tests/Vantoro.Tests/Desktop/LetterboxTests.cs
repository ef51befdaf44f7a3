using System.Numerics;
using Vantoro.Desktop;

namespace Vantoro.Tests.Desktop;

public class LetterboxTests
{
    [Theory]
    // window w, h → picture x, y, w, h
    [InlineData(540, 960, 0, 0, 540, 960)]
    [InlineData(1080, 1920, 0, 0, 1080, 1920)]
    [InlineData(1920, 1080, 656, 0, 607.5, 1080)]     // landscape: bars left and right
    [InlineData(540, 1200, 0, 120, 540, 960)]         // too tall: bars top and bottom
    [InlineData(1000, 960, 230, 0, 540, 960)]
    [InlineData(270, 480, 0, 0, 270, 480)]            // half size
    [InlineData(541, 961, 0, 0, 540.5625, 961)]       // one pixel over: odd bar rounds down
    public void The_picture_keeps_its_shape_and_sits_in_the_middle(float ww, float wh, float x, float y, float w, float h)
    {
        var r = Letterbox.Fit(ww, wh).GameRect;
        Assert.Equal(x, r.X, 3);
        Assert.Equal(y, r.Y, 3);
        Assert.Equal(w, r.Width, 3);
        Assert.Equal(h, r.Height, 3);
        Assert.Equal(9f / 16f, r.Width / r.Height, 4);
        Assert.True(r.X >= 0 && r.Y >= 0 && r.XMax <= ww + 0.001f && r.YMax <= wh + 0.001f);
    }

    [Theory]
    // window w, h, window point → game point
    [InlineData(540, 960, 0, 0, 0, 0)]
    [InlineData(540, 960, 270, 480, 270, 480)]
    [InlineData(1080, 1920, 1080, 1920, 540, 960)]
    [InlineData(1920, 1080, 656, 0, 0, 0)]
    [InlineData(1920, 1080, 960, 540, 270.222, 480)]  // the bar is whole pixels, so the middle is a fifth of a pixel over
    [InlineData(1920, 1080, 656 + 607.5, 1080, 540, 960)]
    [InlineData(540, 1200, 100, 120 + 300, 100, 300)]
    [InlineData(1920, 1080, 10, 540, -574.222, 480)]
    public void A_window_point_maps_to_the_game_pixel_under_it(float ww, float wh, float px, float py, float gx, float gy)
    {
        var box = Letterbox.Fit(ww, wh);
        var g = box.WindowToGame(new Vector2(px, py));
        Assert.Equal(gx, g.X, 2);
        Assert.Equal(gy, g.Y, 2);
        var back = box.GameToWindow(g);
        Assert.Equal(px, back.X, 2);
        Assert.Equal(py, back.Y, 2);
    }

    [Fact]
    public void Points_in_the_bars_are_off_the_game_screen_and_clamp_to_its_edge()
    {
        var box = Letterbox.Fit(1920, 1080);
        var inBar = box.WindowToGame(new Vector2(100, 500));
        Assert.False(box.OnScreen(inBar));
        Assert.True(box.OnScreen(box.WindowToGame(new Vector2(960, 500))));
        var c = box.ClampToScreen(inBar);
        Assert.Equal(0, c.X);
        Assert.InRange(c.Y, 0, 960);
    }

    [Theory]
    [InlineData(540, 960, 1f, true)]
    [InlineData(1080, 1920, 1f, true)]
    [InlineData(540, 960, 2f, true)]       // a 2x display shows the 540 picture at 2 device pixels per pixel
    [InlineData(1620, 2880, 1f, true)]
    [InlineData(1920, 1080, 1f, false)]
    [InlineData(700, 1000, 1f, false)]
    [InlineData(270, 480, 1f, false)]      // shrunk below 1: smoothing needed
    [InlineData(270, 480, 2f, true)]
    public void Integer_scales_are_recognised(float ww, float wh, float dpi, bool integer) =>
        Assert.Equal(integer, Letterbox.Fit(ww, wh).IsIntegerScale(dpi));

    [Fact]
    public void An_empty_window_maps_nothing()
    {
        var box = Letterbox.Fit(0, 0);
        Assert.Equal(0, box.Scale);
        Assert.Equal(Vector2.Zero, box.WindowToGame(new Vector2(5, 5)));
    }
}

public class PixelExactLetterboxTests
{
    [Theory]
    // window w, h, device pixels per point → scale, picture x, y
    [InlineData(540, 960, 1f, 1f, 0, 0)]
    [InlineData(700, 1000, 1f, 1f, 80, 20)]            // room for 1.04: stays at 1 with bars
    [InlineData(1079, 1919, 1f, 1f, 269, 479)]         // a pixel short of 2
    [InlineData(1080, 1920, 1f, 2f, 0, 0)]
    [InlineData(1920, 2160, 1f, 2f, 420, 120)]
    [InlineData(3840, 2160, 1f, 2f, 1380, 120)]        // a 4K screen: twice, bars all round
    [InlineData(540, 960, 2f, 1f, 0, 0)]               // a 2x display: two device pixels per game pixel
    [InlineData(400, 700, 1f, 0.7291667f, 3, 0)]       // too small for the whole picture: fractional, as large as fits
    [InlineData(300, 480, 2f, 0.5f, 15, 0)]            // 600x960 device pixels: one device pixel per game pixel
    public void A_window_that_holds_the_picture_shows_it_at_a_whole_number_scale(float ww, float wh, float dpi, float scale, float x, float y)
    {
        var box = Letterbox.FitPixelExact(ww, wh, dpi);
        Assert.Equal(scale, box.Scale, 4);
        Assert.Equal(x, box.X, 3);
        Assert.Equal(y, box.Y, 3);
        var r = box.GameRect;
        Assert.True(r.X >= 0 && r.Y >= 0 && r.XMax <= ww + 0.001f && r.YMax <= wh + 0.001f);
        if (box.Scale * dpi >= 1) Assert.True(box.IsIntegerScale(dpi));
    }

    [Fact]
    public void Window_points_map_through_the_whole_number_scale_and_the_bars_stay_off_the_picture()
    {
        var box = Letterbox.FitPixelExact(1920, 2160);
        Assert.Equal(new Vector2(0, 0), box.WindowToGame(new Vector2(420, 120)));
        Assert.Equal(new Vector2(270, 480), box.WindowToGame(new Vector2(420 + 540, 120 + 960)));
        Assert.False(box.OnScreen(box.WindowToGame(new Vector2(419, 500))));
        Assert.False(box.OnScreen(box.WindowToGame(new Vector2(1500, 2100))));
        Assert.True(box.OnScreen(box.WindowToGame(new Vector2(1499, 2039))));
    }

    [Theory]
    [InlineData(0, 0, 540, 960)]
    [InlineData(1920, 1080, 540, 960)]
    [InlineData(1280, 1024, 518, 921)]     // 90% of a screen too short for the full height
    [InlineData(1366, 768, 388, 691)]
    public void The_window_starts_at_the_game_size_unless_the_monitor_is_too_small(int mw, int mh, int w, int h) =>
        Assert.Equal((w, h), WindowLoop.WindowSizeFor(mw, mh));
}
