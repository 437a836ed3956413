/*
 * Checks the sizes and positions that layout groups, size fitters and the canvas scale give to
 * elements. The tests build a small tree, run a frame so that layout takes place, and then compare
 * screen rectangles with sums worked out by hand. Changes to order, activity, text or screen size
 * are likewise read back after another Step. MakeList supplies the vertical list for the
 * reordering test, and Top reads a row's upper edge.
 */
using System.Numerics;
using Sideways.Engine.UI;

namespace Sideways.Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// The list's top-left corner is at (100, 100) and its height starts at 0, because the fitter
    /// sets it from the rows. The returned array keeps creation order, so a test's index still
    /// names the same row after siblings are reordered.
    /// </summary>
    private static (RectTransform list, RectTransform[] rows) MakeList(UiScene ui, int count)
    {
        var list = UiFactory.CreateRect(ui.Root, "List");
        list.Place(AnchorPreset.TopLeft, new Vector2(100, -100), new Vector2(400, 0));
        list.Pivot = new Vector2(0, 1);
        var group = list.SceneObject.AddComponent<VerticalLayoutGroup>();
        group.Padding = new RectOffset(10, 10, 20, 20);
        group.Spacing = 5;
        group.ChildForceExpandHeight = false;
        list.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var rows = new RectTransform[count];
        for (int i = 0; i < count; i++)
        {
            rows[i] = UiFactory.CreateRect(list.Transform, "Row " + i);
            rows[i].SceneObject.AddComponent<LayoutElement>().PreferredHeight = 40;
        }
        return (list, rows);
    }

    private static float Top(RectTransform rt) => rt.GetScreenRect().Y;

    [Fact]
    public void VerticalListFollowsSiblingOrder_AfterReorderingAndDeactivating()
    {
        using var ui = new UiScene();
        var (list, rows) = MakeList(ui, 3);
        ui.Step();
        // The first top is 100 plus the top padding of 20; each next one adds 40 of row and 5 of
        // spacing. The width of 380 below is 400 less 10 of padding on either side.
        Assert.Equal(new[] { 120f, 165f, 210f }, rows.Select(Top));
        Assert.Equal(new Rect(110, 120, 380, 40), rows[0].GetScreenRect());
        Assert.Equal(20 + 3 * 40 + 2 * 5 + 20, list.Size.Y);

        // The third row moves to the front, so it takes 120 and the other two shift down by 45
        // each.
        rows[2].Transform.SetAsFirstSibling();
        ui.Step();
        Assert.Equal(new[] { 165f, 210f, 120f }, rows.Select(Top));

        // An inactive row gives up both its height and its spacing: the list shrinks from 170 to
        // 125 and the second row moves up to 165.
        rows[0].SceneObject.SetActive(false);
        ui.Step();
        Assert.Equal(165f, Top(rows[1]));
        Assert.Equal(120f, Top(rows[2]));
        Assert.Equal(20 + 2 * 40 + 5 + 20, list.Size.Y);

        // The new row is appended last, after the two active ones, so its top is 120 + 2 × 45 =
        // 210; the inactive row between them takes no room.
        var added = UiFactory.CreateRect(list.Transform, "Added");
        added.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 40;
        ui.Step();
        Assert.Equal(210f, Top(added));
    }

    [Fact]
    public void HorizontalGroupSharesLeftoverWidthByFlexibility()
    {
        using var ui = new UiScene();
        var row = UiFactory.CreateRect(ui.Root, "Row");
        row.Place(AnchorPreset.BottomLeft, Vector2.Zero, new Vector2(1000, 100));
        row.Pivot = Vector2.Zero;
        var group = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
        group.ChildForceExpandWidth = false;
        group.Spacing = 10;
        var fixedOne = UiFactory.CreateRect(row.Transform, "Fixed");
        // This element has a preferred width and no flexible share, so it keeps 180 while the
        // other two divide what is left in the ratio 1 to 3.
        fixedOne.SceneObject.AddComponent<LayoutElement>().PreferredWidth = 180;
        var flexA = UiFactory.CreateRect(row.Transform, "A");
        flexA.SceneObject.AddComponent<LayoutElement>().FlexibleWidth = 1;
        var flexB = UiFactory.CreateRect(row.Transform, "B");
        flexB.SceneObject.AddComponent<LayoutElement>().FlexibleWidth = 3;
        ui.Step();

        Assert.Equal(180, fixedOne.Size.X, 3);
        Assert.Equal(200, flexA.Size.X, 3); // (1000 - 180 - 2 × 10) × 1/4
        // The larger share is 800 × 3/4 = 600. The height of 100 comes from the row, since no
        // child sets a height of its own.
        Assert.Equal(600, flexB.Size.X, 3);
        Assert.Equal(100, flexB.Size.Y, 3);
    }

    [Fact]
    public void GridPlacesCellsRowByRow()
    {
        using var ui = new UiScene();
        var grid = UiFactory.CreateRect(ui.Root, "Grid");
        // A width of 330 holds three columns (3 × 100 + 2 × 10 = 320), while a fourth would need
        // 430. The fifth cell is therefore in the second column of the second row, at (110, 60).
        grid.Place(AnchorPreset.TopLeft, Vector2.Zero, new Vector2(330, 400));
        grid.Pivot = new Vector2(0, 1);
        var g = grid.SceneObject.AddComponent<GridLayoutGroup>();
        g.CellSize = new Vector2(100, 50);
        g.Spacing = new Vector2(10, 10);
        var cells = Enumerable.Range(0, 5).Select(i => UiFactory.CreateRect(grid.Transform, "Cell " + i)).ToArray();
        ui.Step();

        Assert.Equal(new Vector2(0, 0), cells[0].GetScreenRect().Position);
        Assert.Equal(new Vector2(220, 0), cells[2].GetScreenRect().Position);
        Assert.Equal(new Vector2(110, 60), cells[4].GetScreenRect().Position);
    }

    [Fact]
    public void WrappedTextGrowsItsFittedBoxAndAnUnchangedCanvasCostsNoLayout()
    {
        using var ui = new UiScene();
        var text = UiFactory.CreateText(ui.Root, "short", 40);
        text.RectTransform.Place(AnchorPreset.TopLeft, Vector2.Zero, new Vector2(300, 10));
        text.RectTransform.Pivot = new Vector2(0, 1);
        text.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        ui.Step();
        // The height of one line is measured rather than written down, so the comparison below
        // doesn't depend on the font's line height.
        float oneLine = text.RectTransform.Size.Y;

        text.Content = "a much longer sentence that has to wrap over several lines";
        ui.Step();
        // At least three lines are required, with 1 px of slack for rounding; the exact number of
        // lines is left open.
        Assert.True(text.RectTransform.Size.Y >= 3 * oneLine - 1, $"{text.RectTransform.Size.Y} vs {oneLine}");

        ui.Step();
        // After a frame in which nothing changed, neither dirty flag may be set. A flag that stays
        // up would mean that layout keeps asking for more work.
        Assert.False(ui.Canvas.RectTransform.ChildDirty || ui.Canvas.RectTransform.RectDirty);
    }

    [Fact]
    public void CanvasScalesFromTheReferenceResolution()
    {
        using var ui = new UiScene();
        var box = ui.Box("Box", new Vector2(960, 540), new Vector2(200, 100));
        // Box pins its element to the bottom-left corner; anchoring it to the middle instead keeps
        // it centred when the screen size changes.
        box.SetAnchors(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
        box.AnchoredPosition = Vector2.Zero;
        ui.State.ScreenSize = new Vector2(1280, 720);
        ui.Step();

        // 1280 / 1920 and 720 / 1080 both give 2/3, so the 200 × 100 box is drawn about 133.3 ×
        // 66.7 px around (640, 360). Its lower edge is near y 393.3, which is why y 400 misses.
        Assert.Equal(2f / 3f, ui.Canvas.ScaleFactor, 4);
        var r = box.GetScreenRect();
        Assert.Equal(new Vector2(640 - 200 / 3f, 360 - 100 / 3f), r.Position);
        Assert.True(box.Contains(new Vector2(640, 360)));
        Assert.False(box.Contains(new Vector2(640, 400)));
    }
}
