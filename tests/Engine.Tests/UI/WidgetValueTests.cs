/*
 * Checks how controls built by UiFactory hold a value, announce changes and answer clicks. The
 * tests that use listeners or clicks build widgets under the scene's root and step the scene once,
 * then set values in code or click at screen positions worked out from the widgets' placement.
 * Listeners write into local lists, so a test can tell which changes were announced as well as
 * what state was left behind.
 */
using System.Numerics;
using Sideways.Engine.UI;

namespace Sideways.Engine.Tests.UI;

public class WidgetValueTests
{
    /// <summary>
    /// The silent setters run first, so the property writes that follow start from values they
    /// really change: the slider goes from 42 to 7, the dropdown from 2 to 0. The second write of 7
    /// must add nothing, so four names are expected from five writes.
    /// </summary>
    [Fact]
    public void SettingWithoutNotificationChangesTheValueButRunsNoListener()
    {
        using var ui = new UiScene();
        var calls = new List<string>();
        var toggle = UiFactory.CreateToggle(ui.Root, "T");
        var slider = UiFactory.CreateSlider(ui.Root, 0, 100);
        var dropdown = UiFactory.CreateDropdown(ui.Root, new[] { "eu", "us", "tr" });
        var field = UiFactory.CreateInputField(ui.Root, "Name");
        toggle.OnValueChanged.AddListener(v => calls.Add("toggle"));
        slider.OnValueChanged.AddListener(v => calls.Add("slider"));
        dropdown.OnValueChanged.AddListener(v => calls.Add("dropdown"));
        field.OnValueChanged.AddListener(v => calls.Add("field"));
        ui.Step();

        toggle.SetIsOnWithoutNotify(true);
        slider.SetValueWithoutNotify(42);
        dropdown.SetValueWithoutNotify(2);
        field.SetTextWithoutNotify("abcd");

        Assert.Empty(calls);
        Assert.True(toggle.IsOn);
        Assert.Equal(42, slider.Value);
        Assert.Equal("tr", dropdown.SelectedText);
        Assert.Equal("tr", dropdown.CaptionText!.Content);
        Assert.Equal("abcd", field.Text);

        toggle.IsOn = false;
        slider.Value = 7;
        dropdown.Value = 0;
        field.Text = "efgh";
        slider.Value = 7; // unchanged values do not notify
        Assert.Equal(new[] { "toggle", "slider", "dropdown", "field" }, calls);
    }

    /// <summary>
    /// The slider starts at min. In the last row min is above max, and 5 must still come through
    /// unchanged; a clamp that relied on min being the smaller end would throw or return one of the
    /// ends.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, false, 12.5f, 10f)]
    [InlineData(0f, 10f, false, -3f, 0f)]
    [InlineData(0f, 10f, true, 3.6f, 4f)]
    [InlineData(10f, 0f, false, 5f, 5f)]
    public void SliderClampsAndRounds(float min, float max, bool whole, float set, float expected)
    {
        using var ui = new UiScene();
        var slider = UiFactory.CreateSlider(ui.Root, min, max, min, whole);
        slider.Value = set;
        Assert.Equal(expected, slider.Value);
    }

    [Fact]
    public void ToggleGroupKeepsOneOn_AndOnlyLetsTheLastOneOffWhenAllowed()
    {
        using var ui = new UiScene();
        var groupObj = UiFactory.CreateRect(ui.Root, "Group");
        var group = groupObj.SceneObject.AddComponent<ToggleGroup>();
        var toggles = new Toggle[3];
        var log = new List<(int, bool)>();
        for (int i = 0; i < 3; i++)
        {
            // A for loop has one shared variable, so a listener capturing i would log 3 for each
            // toggle once the loop is over; the copy keeps its own number.
            int index = i;
            toggles[i] = UiFactory.CreateToggle(ui.Root, "Option " + i, group);
            // Placement counts y upward from the top-left corner, while clicks count it downward.
            // Option 1 sits at y -180 and is 60 high, so it covers 180 to 240 on screen, and (250,
            // 210) is its centre.
            toggles[i].RectTransform.Place(AnchorPreset.TopLeft, new Vector2(100, -100 - 80 * i), new Vector2(300, 60));
            toggles[i].OnValueChanged.AddListener(v => log.Add((index, v)));
        }
        ui.Step();
        Assert.True(toggles[0].IsOn); // a group that may not be all off starts with its first toggle on
        // Drops whatever the initial selection logged, so the entries checked below come from the
        // click.
        log.Clear();

        ui.Click(new Vector2(250, 100 + 80 + 30)); // option 1
        Assert.Equal(new[] { false, true, false }, toggles.Select(t => t.IsOn));
        Assert.Contains((0, false), log);
        Assert.Contains((1, true), log);

        ui.Click(new Vector2(250, 100 + 80 + 30)); // clicking the one that is on keeps it on
        Assert.True(toggles[1].IsOn);

        group.AllowSwitchOff = true;
        ui.Click(new Vector2(250, 100 + 80 + 30));
        Assert.All(toggles, t => Assert.False(t.IsOn));

        // Exclusivity holds for silent changes too: switching on toggle 0 must switch toggle 2
        // off.
        toggles[2].SetIsOnWithoutNotify(true);
        toggles[0].SetIsOnWithoutNotify(true);
        Assert.Equal(new[] { true, false, false }, toggles.Select(t => t.IsOn));
    }

    [Fact]
    public void DropdownOpensOnClick_PicksAnOption_AndClosesOnAClickOutside()
    {
        using var ui = new UiScene();
        var dropdown = UiFactory.CreateDropdown(ui.Root, new[] { "eu", "us", "asia", "tr" });
        dropdown.RectTransform.Place(AnchorPreset.TopLeft, new Vector2(100, -100), new Vector2(400, 60));
        var picked = new List<int>();
        dropdown.OnValueChanged.AddListener(picked.Add);
        ui.Step();

        // The field covers x 100 to 500 and y 100 to 160, so this is its centre. The later click
        // at y 310 is the middle of the third row, which spans 282 to 338 and has index 2.
        ui.Click(new Vector2(300, 130));
        Assert.True(dropdown.IsExpanded);
        // The list opens below the field: rows of 56 after 4 + 6 units of gap and padding.
        ui.Click(new Vector2(300, 160 + 10 + 56 * 2 + 28));
        Assert.False(dropdown.IsExpanded);
        Assert.Equal(new[] { 2 }, picked);
        Assert.Equal("asia", dropdown.CaptionText!.Content);

        ui.Click(new Vector2(300, 130));
        Assert.True(dropdown.IsExpanded);
        ui.Click(new Vector2(1500, 900));
        Assert.False(dropdown.IsExpanded);
        Assert.Equal(new[] { 2 }, picked);
    }
}
