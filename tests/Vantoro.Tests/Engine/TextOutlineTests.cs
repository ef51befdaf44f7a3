/*
 * Builds a frame from a scene with one label and looks at the text items in the draw list. An
 * outline is no item kind of its own: it is the same text drawn in the outline colour at shifted
 * places, before the letters.
 */
using System.Numerics;
using Vantoro.Engine;

namespace Vantoro.Tests.Engine;

public class TextOutlineTests
{
    private static DrawItem[] Texts(Color outline, float alpha = 1f)
    {
        var w = Fixture.WithScene(b =>
        {
            b.Add(Fixture.OrthoCamera(20f)); // 24 screen px per unit
            var label = new SceneObject("label").At(0, 0, 0);
            // 1.5 units = 36 px: four screen pixels per font pixel
            label.AddComponent(new TextMesh { Text = ": 12", CharacterSize = 1.5f, Color = Color.White.WithAlpha(alpha), Outline = outline });
            b.Add(label);
        });
        var list = new DrawList();
        FrameBuilder.Build(w, list);
        return list.Items.ToArray().Where(i => i.Kind == DrawKind.Text).ToArray();
    }

    [Fact]
    public void A_label_without_an_outline_is_drawn_once()
    {
        var t = Assert.Single(Texts(Color.Clear));
        Assert.Equal(Color.White, t.Color);
    }

    [Fact]
    public void The_outline_goes_under_the_letters_one_font_pixel_out_and_fades_with_them()
    {
        var ink = Color.FromHex("1b1423");
        var texts = Texts(ink, alpha: 0.5f);
        // Five shifted copies and then the letters, which come last so that they cover the copies.
        Assert.Equal(6, texts.Length);
        var letters = texts[^1];
        Assert.Equal(0.5f, letters.Color.A, 3);
        Assert.All(texts, t => Assert.Equal(": 12", t.Text));
        Assert.All(texts[..^1], t =>
        {
            Assert.Equal(ink.R, t.Color.R, 3);
            Assert.Equal(0.5f, t.Color.A, 3);
            var d = t.P0 - letters.P0;
            Assert.Contains(d, new[] { new Vector2(-4, 0), new Vector2(4, 0), new Vector2(0, -4), new Vector2(0, 4), new Vector2(4, 4) });
        });
        // Five different places, each from the list of five above, mean that each offset is used
        // exactly once.
        Assert.Equal(5, texts[..^1].Select(t => t.P0).Distinct().Count());
    }
}
