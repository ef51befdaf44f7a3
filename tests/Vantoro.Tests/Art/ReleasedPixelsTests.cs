/*
 * Checks that a picture reported as uploaded still answers for its size, and that the next request
 * returns a new object with equal pixels.
 */
using Vantoro.Game;
using Vantoro.Game.Art;

namespace Vantoro.Tests.Art;

public class ReleasedPixelsTests
{
    [Fact]
    public void A_picture_whose_pixels_went_to_the_gpu_keeps_its_size_and_comes_back_the_same()
    {
        var assets = new GameAssets(new ArtLibrary(), Vantoro.Game.Sound.SoundLibrary.Shared);
        var name = Tex.BackNear(0);
        var first = assets.GetTexture(name)!;
        // Copied before the release, so the comparison does not rest on the first object's array.
        var bytes = first.Rgba.ToArray();
        assets.PixelsUploaded(name);
        // the size is still known
        Assert.Equal((first.Width, first.Height), assets.TextureSize(name));
        var again = assets.GetTexture(name)!;
        Assert.NotSame(first, again);
        Assert.Equal(bytes, again.Rgba);
        Assert.Null(assets.TextureSize("no/such/picture"));
    }
}
