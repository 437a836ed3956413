/*
 * Checks two kinds of UI arithmetic: where a rotated or scaled element is hit and drawn, and where
 * text breaks into lines. The geometry cases run a frame through UiScene, then compare the hit
 * test, the raycast and the draw command for the same box. The wrapping cases call TextLayout
 * directly with a fixed measurer and need no scene.
 */
using System.Numerics;
using Sideways.Engine.UI;

namespace Sideways.Engine.Tests.UI;

public class GeometryAndTextTests
{
    [Theory]
    [InlineData(0f, 1f, 80f, 0f, true)]    // along the long side
    [InlineData(0f, 1f, 0f, -40f, false)]  // above the short side
    [InlineData(90f, 1f, 0f, -80f, true)]  // turned a quarter: the long side points up
    [InlineData(90f, 1f, 80f, 0f, false)]
    [InlineData(0f, 2f, 180f, 0f, true)]   // doubled around the pivot
    public void RotatedAndScaledElementsAreHitWhereTheyAreDrawn(float degrees, float scale, float dx, float dy, bool hit)
    {
        using var ui = new UiScene();
        var centre = new Vector2(600, 400);
        var box = ui.Box("Disc", centre, new Vector2(200, 50));
        box.Transform.LocalRotation = MathUtil.Euler(0, 0, degrees);
        box.Transform.LocalScale = new Vector3(scale, scale, 1);
        ui.Step();

        // The unscaled box reaches 100 px from its centre along the long side and 25 px along the
        // short one, so (80, 0) hits and (0, -40) misses. At 90 degrees the two reaches swap; at
        // scale 2 the long one is 200, which takes in 180.
        Assert.Equal(hit, box.Contains(centre + new Vector2(dx, dy)));
        Assert.Equal(hit, UiSystem.Of(ui.Context).Raycast(centre + new Vector2(dx, dy)) != null);
        var drawn = ui.Canvas.DrawList.Commands.ToArray().Single(c => c.Kind == UiDrawKind.Rect);
        Assert.Equal(-degrees, drawn.Rotation, 3); // counter-clockwise on screen is a negative raylib angle
        Assert.Equal(centre, drawn.Origin);
        Assert.Equal(200 * scale, drawn.Rect.Width, 3);
    }

    [Theory]
    [InlineData("aaa bbb ccc", 8f, new[] { "aaa bbb", "ccc" })]
    [InlineData("aaa bbb ccc", 100f, new[] { "aaa bbb ccc" })]
    [InlineData("one\ntwo three", 100f, new[] { "one", "two three" })]
    [InlineData("abcdefghij", 4f, new[] { "abcd", "efgh", "ij" })]
    [InlineData("aa   bb", 2.5f, new[] { "aa", "bb" })]
    public void WrapsBetweenWordsAndBreaksLongWords(string text, float widthInEms, string[] expected)
    {
        // The stand-in measurer gives 'a'..'j' 0.58 em and a space 0.32 em.
        var layout = new TextLayout();
        float px = 10f;
        // The limit is widthInEms letters plus 0.01 px against rounding: for 4 it is 23.21 px, so
        // "abcd" at 23.2 px just fits. For 8 it is 46.41 px, which holds "aaa bbb" (38 px) but not
        // "aaa bbb ccc" (58.6 px).
        layout.Build(text, px, false, widthInEms * 0.58f * px + 0.01f, ApproximateTextMeasurer.Instance, 0);
        var lines = layout.Lines.ToArray().Select(l => text.Substring(l.Start, l.Length)).ToArray();
        Assert.Equal(expected, lines);
    }
}
