using Sideways.Engine;
using Sideways.Engine.Logging;
using Sideways.Engine.UI;

namespace Sideways.Game.Ui.Input;

/// <summary>Presses its button when a named virtual input goes down ("Submit" by default; empty switches it off).</summary>
public sealed class VX_UIKeyEnter : Component
{
    public string inputName = "Submit";
    public Button? button;

    protected override void OnStart() => button ??= GetComponent<Button>();

    protected override void OnUpdate()
    {
        button ??= GetComponent<Button>();
        if (button == null)
        {
            Log.Error("ui", "Button not found on this " + SceneObject.Name + ". Disabling it.");
            Enabled = false;
            return;
        }
        if (string.IsNullOrEmpty(inputName) || !Input.GetButtonDown(inputName)) return;
        if (ModalCard.IsShowing(Context)) return; // the controls card is modal
        if (MenuFocusNavigator.ModalAbove(Context)) return; // so is an advertisement covering the screen
        if (FocusScope.Excludes(Context, Transform)) return; // and a dialog in front of this button
        // Keys typed into a text field are the field's.
        if (UiSystem.Of(Context).EventSystem.KeyboardUsedByText) return;
        button.OnClick.Invoke();
    }
}
