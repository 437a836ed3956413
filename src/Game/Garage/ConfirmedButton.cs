/*
 * Puts a two-step guard on a button: Bind stores the label's current text and routes clicks to
 * Press, which arms on the first call and runs the action on the second. OnUpdate disarms once the
 * deadline passes, and disabling does too.
 */
using Sideways.Engine;
using Sideways.Engine.UI;

namespace Sideways.Game.Garage;

/// <summary>A button for something that cannot be undone: the first press asks, a second press within 4 s does it.</summary>
public sealed class ConfirmedButton : Component
{
    private Text? _label;
    private string _normal = "";
    private string _ask = "";
    private Action? _action;
    /// <summary>
    /// Deadline in unscaled seconds; negative means not armed.
    /// </summary>
    private float _armedUntil = -1f;

    public bool Armed => _armedUntil >= 0f;

    public void Bind(Button button, string ask, Action action)
    {
        _label = button.SceneObject.GetComponentInChildren<Text>(true);
        _normal = _label?.Content ?? "";
        _ask = ask;
        _action = action;
        button.OnClick.AddListener(Press);
    }

    public void Press()
    {
        if (Armed)
        {
            // Disarmed before the action runs, so the label is restored even if the action throws.
            Disarm();
            _action?.Invoke();
            return;
        }
        _armedUntil = Clock.UnscaledTime + 4f;
        if (_label != null) _label.Content = _ask;
    }

    protected override void OnUpdate()
    {
        if (Armed && Clock.UnscaledTime > _armedUntil) Disarm();
    }

    protected override void OnDisabled() => Disarm();

    private void Disarm()
    {
        _armedUntil = -1f;
        if (_label != null) _label.Content = _normal;
    }
}
