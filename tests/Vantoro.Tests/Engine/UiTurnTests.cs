/*
 * Checks where a turned interface element puts its child and its drawn corners. Dial builds the
 * same disc and label at a chosen angle; one test reads the computed screen rectangles, the other
 * the items of a built frame. Screen y grows downwards, and a positive angle turns
 * counter-clockwise.
 */
using System.Numerics;
using Vantoro.Engine;

namespace Vantoro.Tests.Engine;

public class UiTurnTests
{
    /// <summary>A 200x100 picture at the screen centre (270, 480), a label child 80 px above its centre.</summary>
    private static (World w, SceneObject disc, UiText label) Dial(float degrees)
    {
        SceneObject disc = null!;
        UiText label = null!;
        var w = Fixture.WithScene(b =>
        {
            var canvas = new SceneObject("Canvas");
            canvas.AddComponent(new Canvas());
            disc = new SceneObject("Disc").Rotated(0, 0, degrees);
            disc.AddComponent(new UiImage { Texture = "disc", Size = new Vector2(200, 100) });
            var l = new SceneObject("Label").At(0, -80);
            label = l.AddComponent(new UiText { Text = "100", Size = new Vector2(60, 30) });
            disc.Child(l);
            canvas.Child(disc);
            b.Add(canvas);
        });
        return (w, disc, label);
    }

    private static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Worked for -1830: taking off five full turns leaves -30, so the label moves 80 x sin 30 = 40
    /// to the right and stands 80 x cos 30 = 69.282 above the centre, at (310, 410.718).
    /// </summary>
    [Theory]
    [InlineData(0f, 270f, 400f)]
    [InlineData(90f, 190f, 480f)]    // a quarter turn counter-clockwise carries "up" to the left
    [InlineData(-90f, 350f, 480f)]   // clockwise: to the right
    [InlineData(-1830f, 310f, 410.718f)]
    public void Children_of_a_turned_element_go_round_its_centre(float degrees, float x, float y)
    {
        var (_, disc, label) = Dial(degrees);
        Near(new Vector2(270, 480), disc.GetComponent<UiImage>()!.ScreenRect.Center);
        Near(new Vector2(x, y), label.ScreenRect.Center);
        // The angle is kept as given, not brought into one turn: -1830 stays -1830.
        Assert.Equal(degrees, label.ScreenRotation);
    }

    [Fact]
    public void A_turned_picture_is_drawn_with_turned_corners_and_turned_text_is_rotated_clockwise_on_screen()
    {
        var (w, _, _) = Dial(-90f);
        var list = new DrawList();
        FrameBuilder.Build(w, list);
        var quad = list.Items.ToArray().Single(i => i.Kind == DrawKind.Quad && i.Texture == "disc");
        // the top-left corner (170, 430) of the unturned picture, turned a quarter clockwise about (270, 480)
        Near(new Vector2(320, 380), quad.P0);
        // The other corners follow clockwise round the unturned picture: top right, bottom right,
        // bottom left.
        Near(new Vector2(320, 580), quad.P1);
        Near(new Vector2(220, 580), quad.P2);
        Near(new Vector2(220, 380), quad.P3);
        var text = list.Items.ToArray().Last(i => i.Kind == DrawKind.Text);
        // Draw items count clockwise as positive, the opposite of elements: -90 becomes 90.
        Assert.Equal(90f, text.Rotation);
        Near(new Vector2(350, 480), text.P0);
    }
}
