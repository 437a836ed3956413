/*
 * Builds one large canvas in a headless host and times it under four kinds of load. Run settles
 * the host, prints the canvas's size, then hands Measure a label and a per-frame action for each
 * case. Measure leaves the timing to FrameLoop and adds the number of elements laid out, which
 * shows whether a cost comes from layout. The cases share the same canvas and run in sequence, so
 * each starts from the state the one before left.
 */
using System.Diagnostics;
using System.Numerics;
using Sideways.Engine;
using Sideways.Engine.UI;

namespace Sideways.Bench;

/// <summary>
/// UI cost per frame, headless: a canvas of 500 widgets in layout groups (100 rows of label, button, toggle,
/// slider and value text inside a vertical list). Reports milliseconds and bytes allocated per frame when nothing
/// changes, when one label changes every frame (a HUD counter), and when the whole canvas is laid out again.
/// Arguments: [frames] (default 2000).
/// </summary>
public static class UiBench
{
    public static void Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out var f) ? f : 2000;
        using var host = new HeadlessHost();
        var ctx = host.Context;
        // Screen size and pointer are fixed before the canvas is built, so the first three cases
        // run with a pointer that does not move.
        ctx.Input.State.ScreenSize = new Vector2(1920, 1080);
        ctx.Input.State.MousePosition = new Vector2(700, 500);
        var (canvas, counter, widgets) = Build();
        // The host runs before the header is printed, because the draw command count is read from
        // the canvas's current draw list.
        host.Step(300);

        Console.WriteLine($"UI benchmark: {widgets} widgets, {CountElements(canvas.RectTransform)} elements, " +
                          $"{canvas.DrawList.Count} draw commands per frame");

        Measure(host, frames, "steady (nothing changes)", null);
        int n = 0;
        // The strings are made ahead of time, so the bytes reported for the label case do not
        // include formatting a number each frame.
        var labels = new string[64];
        for (int i = 0; i < labels.Length; i++) labels[i] = (i * 137).ToString();
        // The mask 63 matches the 64 labels: after index 63 comes 0 again. Neighbouring labels
        // always differ, also across the wrap (8631 then 0), so each frame brings a real change.
        Measure(host, frames, "one label changes per frame", () => counter.Content = labels[n++ & 63]);
        // Full layout gets a tenth of the frames, but at least 100: 2000 become 200, and 500
        // become 100.
        Measure(host, Math.Max(100, frames / 10), "full layout every frame", () => canvas.RectTransform.SetLayoutDirty());
        var state = ctx.Input.State;
        int k = 0;
        Measure(host, frames, "pointer sweeping over widgets", () =>
        {
            k++;
            // The pointer moves 7 across and 3 down per frame, each wrapping on its own, so x
            // stays within 100 to 1799 and y within 100 to 999 and the path shifts from sweep to
            // sweep.
            state.MousePosition = new Vector2(100 + (k * 7) % 1700, 100 + (k * 3) % 900);
        });
    }

    private static void Measure(HeadlessHost host, int frames, string label, Action? perFrame)
    {
        long laidOut = 0;
        // ElementsLaidOut is a running total, so its value is noted just before timing starts and
        // subtracted afterwards. This keeps warm-up layouts out of the average.
        var (ms, bytes) = FrameLoop.Measure(host, frames, perFrame, beforeTiming: () => laidOut = LayoutEngine.ElementsLaidOut);
        double layouts = (LayoutEngine.ElementsLaidOut - laidOut) / (double)frames;
        Console.WriteLine($"  {label,-32} {ms,8:0.000} ms/frame  {bytes,8:0.0} bytes/frame  {layouts,7:0} elements laid out/frame");
    }

    /// <summary>
    /// Counts the element itself plus its descendants. A child without a RectTransform is skipped
    /// along with whatever lies beneath it.
    /// </summary>
    private static int CountElements(RectTransform rt)
    {
        int n = 1;
        for (int i = 0; i < rt.Transform.ChildCount; i++)
        {
            var child = rt.Transform.GetChild(i).SceneObject.GetComponent<RectTransform>();
            if (child != null) n += CountElements(child);
        }
        return n;
    }

    private static (Canvas canvas, Text counter, int widgets) Build()
    {
        var canvas = UiFactory.CreateCanvas("Bench Canvas");
        var panel = UiFactory.CreatePanel(canvas.Transform, "Panel");
        panel.RectTransform.Stretch(40, 40, 40, 40);
        var scroll = UiFactory.CreateScrollView(panel.Transform, out var content, spacing: 4);
        scroll.RectTransform.Stretch(20, 20, 20, 20);
        int widgets = 0;
        Text? counter = null;
        var group = new SceneObject("Group", canvas.Transform).AddComponent<ToggleGroup>();
        group.AllowSwitchOff = true;
        for (int r = 0; r < 100; r++)
        {
            var row = UiFactory.CreateRect(content.Transform, "Row " + r);
            row.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 64;
            var h = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
            h.Spacing = 12;
            h.Padding = new RectOffset(8, 8, 4, 4);
            h.ChildAlignment = TextAnchor.MiddleLeft;
            h.ChildForceExpandWidth = false;
            var label = UiFactory.CreateText(row.Transform, "Row " + r + " · Karşılığında", 28);
            label.SceneObject.AddComponent<LayoutElement>().PreferredWidth = 420;
            var button = UiFactory.CreateButton(row.Transform, "Buy", style: r % 2 == 0 ? ButtonStyle.Primary : ButtonStyle.Secondary);
            // Buttons, toggles and sliders are expected to come from the factory with a
            // LayoutElement, so it is fetched here; the texts have theirs added.
            button.GetComponent<LayoutElement>()!.PreferredWidth = 200;
            // Rows 0, 3, 6 and so on to 99 share the group, 34 toggles in all; the others stand
            // alone.
            var toggle = UiFactory.CreateToggle(row.Transform, "On", r % 3 == 0 ? group : null, r % 2 == 0);
            toggle.GetComponent<LayoutElement>()!.PreferredWidth = 200;
            var slider = UiFactory.CreateSlider(row.Transform, 0, 100, r);
            slider.GetComponent<LayoutElement>()!.PreferredWidth = 360;
            var value = UiFactory.CreateText(row.Transform, (r * 12.5f).ToString("F0") + " ₺", 28, alignment: TextAnchor.MiddleRight);
            // The other four widgets ask for 1180 units of width between them, and this text takes
            // up what is left of the row.
            value.SceneObject.AddComponent<LayoutElement>().FlexibleWidth = 1;
            // Only the first row's value is kept, as the label that Run changes. The loop always
            // runs, so the result is not null.
            counter ??= value;
            widgets += 5;
        }
        return (canvas, counter!, widgets);
    }
}
