using Sideways.Engine;
using Sideways.Engine.UI;

namespace Sideways.Game.Ui.Input;

/// <summary>
/// Escape / B on a card that has no "close": the first press puts the ring on the way back (MAIN MENU), a second
/// press takes it. So a keyboard player always has a way out, and one stray press does not end the session.
/// </summary>
public sealed class CancelGoesBack : Component
{
    public Button? back;

    protected override void OnUpdate()
    {
        if (back == null || !back.IsActiveAndEnabled || !Input.GetButtonDown("Cancel")) return;
        if (MenuFocusNavigator.ModalAbove(Context) || FocusScope.Excludes(Context, back.Transform)) return;
        var navigator = back.SceneObject.GetComponentInParent<MenuFocusNavigator>();
        if (navigator == null || ReferenceEquals(navigator.Focused, back)) back.OnClick.Invoke();
        else navigator.FocusOn(back);
    }
}
