using System.Numerics;
using Sideways.Engine;
using Sideways.Engine.UI;

namespace Sideways.Game.Rewards;

/// <summary>
/// Builds the prize wheel's panel into a container: the title, the wheel with its twelve prizes, the spin budget,
/// the cost and prize flash, the turn button and the prize card. The <see cref="CarkManager"/> sits on the panel's
/// object, which is named <see cref="CarkManager.ObjectName"/> as the ad placements expect.
/// </summary>
public static class PrizeWheelPanel
{
    public const string Title = "PRIZE WHEEL";

    /// <summary>Fills <paramref name="container"/> (stretched to it) and returns the wheel.</summary>
    public static CarkManager Build(Transform container, float diameter = 500)
    {
        var theme = UiTheme.Default;
        var panel = UiFactory.CreatePanel(container, CarkManager.ObjectName, theme.Panel, 28);
        panel.RectTransform.Stretch();
        var root = panel.Transform;
        // Wired before it wakes, so the wheel shows its budget from the first frame.
        panel.SceneObject.SetActive(false);

        var title = UiFactory.CreateText(root, Title, 46, theme.Text, TextAnchor.MiddleCenter, bold: true);
        title.RectTransform.Place(AnchorPreset.Top, new Vector2(0, -50), new Vector2(600, 64));

        var slices = new WheelSlice[12];
        for (int i = 0; i < 12; i++)
        {
            int stop = 30 * (i + 1);
            int prize = CarkManager.PrizeForStop(stop);
            var colour = prize == 1000 ? WheelDisc.JackpotColor : WheelDisc.Palette[i % WheelDisc.Palette.Length];
            slices[i] = new WheelSlice(stop, prize.ToString(System.Globalization.CultureInfo.InvariantCulture), colour);
        }
        var wheelArea = UiFactory.CreateRect(root, "Wheel Area");
        wheelArea.Place(AnchorPreset.Center, new Vector2(0, 12), new Vector2(diameter + 20, diameter + 20));
        var circle = WheelDisc.Build(wheelArea.Transform, diameter, slices, clockwiseSpin: true);

        var budgetLabel = UiFactory.CreateText(root, "SPINS BUDGET", 24, theme.TextMuted, TextAnchor.MiddleLeft, bold: true);
        budgetLabel.RectTransform.Place(AnchorPreset.BottomLeft, new Vector2(48, 140), new Vector2(300, 36));
        var budget = UiFactory.CreateText(root, "0", 44, WheelDisc.JackpotColor, TextAnchor.MiddleLeft, bold: true, name: "Budget");
        budget.RectTransform.Place(AnchorPreset.BottomLeft, new Vector2(48, 92), new Vector2(300, 56));

        var flash = UiFactory.CreateText(root, "", 40, theme.Secondary, TextAnchor.MiddleCenter, bold: true, name: "Coins Delta");
        flash.RectTransform.Place(AnchorPreset.Top, new Vector2(0, -108), new Vector2(700, 48));
        flash.ShadowColor = new Color(0, 0, 0, 0.6f);
        flash.HorizontalOverflow = HorizontalWrapMode.Overflow;
        flash.SceneObject.SetActive(false);

        var wheel = panel.SceneObject.AddComponent<CarkManager>();
        var button = UiFactory.CreateButton(root, "SPIN", wheel.TurnWheel, ButtonStyle.Highlight, "Turn Button");
        button.RectTransform.Place(AnchorPreset.BottomRight, new Vector2(-48, 48), new Vector2(300, 84));
        var cost = UiFactory.CreateText(root, "", 27, theme.TextMuted, TextAnchor.MiddleRight, name: "Cost");
        cost.RectTransform.Place(AnchorPreset.BottomRight, new Vector2(-48, 140), new Vector2(300, 36));

        wheel.TurnButton = button;
        wheel.Circle = circle.SceneObject;
        wheel.CoinsDeltaText = flash;
        wheel.CurrentCoinsText = budget;
        wheel.Ticker = panel.SceneObject.AddComponent<WheelTicker>();
        wheel.Ticker.SliceDegrees = 30;
        wheel.Popup = PrizePopup.Build(root);
        cost.Content = $"{wheel.TurnCost} a spin";
        panel.SceneObject.SetActive(true);
        return wheel;
    }
}
