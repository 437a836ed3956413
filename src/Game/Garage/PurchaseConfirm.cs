using System.Numerics;
using Sideways.Engine;
using Sideways.Engine.UI;
using Sideways.Game.Ui;
using Sideways.Game.Ui.Input;

namespace Sideways.Game.Garage;

/// <summary>
/// The one question before a big spend: every car, and anything above <see cref="Threshold"/> coins. A card over the
/// garage with BUY (the ring is on it; Enter presses it) and CANCEL (Escape / B); nothing is spent until BUY.
/// </summary>
public sealed class PurchaseConfirm : Component
{
    /// <summary>Purchases above this many coins ask first.</summary>
    public const int Threshold = 5000;

    public const string ObjectName = "Purchase Confirm";
    public const string ConfirmName = "Confirm Purchase";
    public const string CancelName = "Cancel Purchase";

    private Text? _question;
    private Action? _onConfirm;

    /// <summary>True when a purchase of <paramref name="price"/> coins asks first (<paramref name="isCar"/>: cars always do).</summary>
    public static bool Asks(int price, bool isCar) => isCar || price > Threshold;

    /// <summary>The question on screen, or null.</summary>
    public string? Question => SceneObject.ActiveSelf ? _question?.Content : null;

    /// <summary>
    /// Asks before running <paramref name="buy"/> when the purchase needs it and the main menu is there to ask on;
    /// otherwise buys at once.
    /// </summary>
    public static void Buy(GameContext context, string what, int price, bool isCar, Action buy)
    {
        var dialog = Asks(price, isCar) ? For(context) : null;
        if (dialog == null)
        {
            buy();
            return;
        }
        dialog.Ask($"BUY {what} FOR {GarageText.Whole(price)} COINS?", buy);
    }

    private static PurchaseConfirm? For(GameContext context)
    {
        var canvas = context.FindObject(MainMenuBuilder.CanvasName);
        if (canvas == null) return null;
        var found = canvas.Transform.Find(ObjectName)?.SceneObject.GetComponent<PurchaseConfirm>();
        return found ?? Build(canvas.Transform);
    }

    private static PurchaseConfirm Build(Transform canvas)
    {
        var root = HudStyle.Rect(canvas, ObjectName, AnchorPreset.Stretch, Vector2.Zero, Vector2.Zero, active: false);
        var dim = root.SceneObject.AddComponent<Image>();
        dim.Color = new Color(0f, 0f, 0f, 0.62f);
        dim.RaycastTarget = true; // nothing behind the question can be pressed
        root.SceneObject.AddComponent<FocusScope>();
        var dialog = root.SceneObject.AddComponent<PurchaseConfirm>();
        var card = GarageUi.Card(root.Transform, "Card", AnchorPreset.Center, Vector2.Zero, new Vector2(900, 330));
        dialog._question = HudStyle.Label(card.Transform, "Question", "", 40, HudStyle.TextColor, TextAnchor.MiddleCenter,
            AnchorPreset.Top, new Vector2(0, -50), new Vector2(840, 110));
        dialog._question.HorizontalOverflow = HorizontalWrapMode.Wrap;
        GarageUi.Button(card.Transform, "BUY", dialog.Confirm, ButtonStyle.Highlight, ConfirmName,
            AnchorPreset.Bottom, new Vector2(-180, 40), new Vector2(320, 84), 34);
        MainMenuBuilder.AnswerCancel(GarageUi.Button(card.Transform, "CANCEL", dialog.Cancel, ButtonStyle.Secondary, CancelName,
            AnchorPreset.Bottom, new Vector2(180, 40), new Vector2(320, 84), 34));
        return dialog;
    }

    private void Ask(string question, Action onConfirm)
    {
        if (_question != null) _question.Content = question;
        _onConfirm = onConfirm;
        Transform.SetAsLastSibling();
        SceneObject.SetActive(true);
    }

    /// <summary>BUY: closes the question and makes the purchase (once).</summary>
    public void Confirm()
    {
        var buy = _onConfirm;
        _onConfirm = null;
        SceneObject.SetActive(false);
        buy?.Invoke();
    }

    /// <summary>CANCEL: closes the question; nothing is spent.</summary>
    public void Cancel()
    {
        _onConfirm = null;
        SceneObject.SetActive(false);
    }
}
