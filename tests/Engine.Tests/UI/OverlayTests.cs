/*
 * Checks that an immediate-mode window can be dragged, tints its label and takes the pointer from
 * a canvas button beneath it. DragWindowProbe draws the window in OnGui and keeps the rectangle it
 * gets back, so a drag carries over from frame to frame. The test then reads that rectangle, the
 * overlay's draw list and the button's click count.
 */
using System.Numerics;
using Sideways.Engine.UI;

namespace Sideways.Engine.Tests.UI;

public class OverlayTests
{
    private sealed class DragWindowProbe : OverlayBehaviour
    {
        public Rect Window = new(10, 10, 220, 90);
        public string Label = "60.0";
        private Action<int>? _contents;

        protected override void OnGui()
        {
            // The delegate is created once and reused, so later GUI passes don't allocate a new
            // one.
            _contents ??= Contents;
            Gui.Color = Color.Green;
            // The returned rectangle must be stored: it holds the dragged position, and passing
            // the old one again would put the window back.
            Window = Gui.Window(0, Window, _contents, "");
        }

        private void Contents(int id)
        {
            Gui.Label(new Rect(0, 0, Window.Width, Window.Height), Label, new GuiStyle(Gui.Skin.Label) { FontSize = 25, Alignment = TextAnchor.MiddleCenter });
            // The handle is larger than the 220 × 90 window, so a press anywhere inside can start
            // a drag.
            Gui.DragWindow(new Rect(0, 0, 1920, 1080));
        }
    }

    [Fact]
    public void WindowIsDraggedAnywhereInside_DrawsItsTintedLabel_AndHidesTheUiBelow()
    {
        using var ui = new UiScene();
        int clicks = 0;
        var under = ui.Box("Under", new Vector2(100, 50), new Vector2(200, 80)).SceneObject.AddComponent<Button>();
        under.OnClick.AddListener(() => clicks++);
        var probe = new SceneObject("Fps").AddComponent<DragWindowProbe>();
        ui.Step();

        // The start point lies inside both the window and the button. The pointer travels (300,
        // 200), which takes the window from (10, 10) to (310, 210).
        ui.Drag(new Vector2(100, 50), new Vector2(400, 250));
        Assert.Equal(new Rect(310, 210, 220, 90), probe.Window);
        Assert.Equal(0, clicks);

        var overlay = UiSystem.Of(ui.Context).Overlay.DrawList;
        var label = overlay.Commands.ToArray().Single(c => c.Kind == UiDrawKind.Text);
        Assert.Equal("60.0", label.Text);
        Assert.Equal(Color.Green, label.Color);
        Assert.Equal(25, label.FontSize);
        Assert.Equal(310 + 110, label.Rect.Center.X, 1);

        ui.Click(new Vector2(100, 50)); // the window moved away: the button is reachable again
        Assert.Equal(1, clicks);
    }
}
