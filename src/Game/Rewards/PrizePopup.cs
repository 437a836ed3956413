using System.Collections;
using System.Numerics;
using Sideways.Engine;
using Sideways.Engine.UI;

namespace Sideways.Game.Rewards;

/// <summary>
/// The card that pops over a wheel when it stops: the coins won, in large gold figures, and a button to collect.
/// It pops in with a little overshoot and closes by itself after <see cref="AutoCloseSeconds"/> (unscaled), so a
/// player who walks away does not come back to a blocked wheel.
/// </summary>
public sealed class PrizePopup : Component
{
    public const string Title = "YOU WON";


    public Text? AmountText;
    public RectTransform? Card;

    /// <summary>Unscaled seconds before the card closes by itself; 0 keeps it until the button.</summary>
    public float AutoCloseSeconds = 4f;

    /// <summary>The prize on the card now (0 when closed).</summary>
    public int ShownPrize { get; private set; }

    public bool IsShown => SceneObject.ActiveSelf && ShownPrize != 0;

    private Routine? _routine;

    /// <summary>Builds a hidden popup covering <paramref name="parent"/>.</summary>
    public static PrizePopup Build(Transform parent)
    {
        var theme = UiTheme.Default;
        var root = UiFactory.CreateRect(parent, "Prize Popup");
        root.Stretch();
        var dim = root.SceneObject.AddComponent<Image>();
        dim.Color = new Color(0, 0, 0, 0.25f);

        var card = UiFactory.CreatePanel(root.Transform, "Card", theme.PanelRaised, 28);
        // Below the hub, so the pointer and the slice it landed on stay in view.
        card.RectTransform.Place(AnchorPreset.Center, new Vector2(0, -175), new Vector2(460, 250));
        card.OutlineWidth = 3;
        card.OutlineColor = WheelDisc.JackpotColor.WithAlpha(0.8f);
        var title = UiFactory.CreateText(card.Transform, Title, 30, theme.TextMuted, TextAnchor.MiddleCenter, bold: true);
        title.RectTransform.Place(AnchorPreset.Top, new Vector2(0, -34), new Vector2(420, 44));
        var amount = UiFactory.CreateText(card.Transform, "+0", 64, WheelDisc.JackpotColor, TextAnchor.MiddleCenter, bold: true, name: "Amount");
        amount.RectTransform.Place(AnchorPreset.Center, new Vector2(0, 18), new Vector2(420, 96));
        amount.ShadowColor = new Color(0, 0, 0, 0.5f);
        amount.HorizontalOverflow = HorizontalWrapMode.Overflow;

        var popup = root.SceneObject.AddComponent<PrizePopup>();
        var collect = UiFactory.CreateButton(card.Transform, "COLLECT", popup.Close, ButtonStyle.Highlight);
        collect.RectTransform.Place(AnchorPreset.Bottom, new Vector2(0, 22), new Vector2(260, 60));
        popup.AmountText = amount;
        popup.Card = card.RectTransform;
        root.SceneObject.SetActive(false);
        return popup;
    }

    /// <summary>Shows <paramref name="coins"/> on the card.</summary>
    public void Show(int coins)
    {
        ShownPrize = coins;
        if (AmountText != null) AmountText.Content = "+" + Garage.GarageText.Whole(coins) + " coins";
        SceneObject.SetActive(true);
        Transform.SetAsLastSibling();
        StopRoutine(_routine);
        _routine = StartRoutine(PopIn());
    }

    public void Close()
    {
        StopRoutine(_routine);
        _routine = null;
        ShownPrize = 0;
        SceneObject.SetActive(false);
    }

    private IEnumerator PopIn()
    {
        float t = 0;
        while (t < 0.35f)
        {
            t += Clock.UnscaledDeltaTime;
            float k = Math.Clamp(t / 0.35f, 0f, 1f);
            // Back-out: past full size, then settle.
            float s = 1f + 2.2f * MathF.Pow(k - 1f, 3) + 1.2f * MathF.Pow(k - 1f, 2);
            if (Card != null) Card.Transform.LocalScale = new Vector3(s, s, 1);
            yield return null;
        }
        if (Card != null) Card.Transform.LocalScale = Vector3.One;
        if (AutoCloseSeconds <= 0) yield break;
        yield return new WaitUnscaledSeconds(AutoCloseSeconds);
        Close();
    }
}
