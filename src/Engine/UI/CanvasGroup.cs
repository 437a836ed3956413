namespace Sideways.Engine.UI;

/// <summary>
/// Controls a whole branch of the UI at once: <see cref="Alpha"/> multiplies the opacity of everything below,
/// <see cref="Interactable"/> false makes every widget below non-interactable, and <see cref="BlocksRaycasts"/>
/// false lets the pointer pass through. Fades in and out of panels use it.
/// </summary>
public sealed class CanvasGroup : UiBehaviour
{
    private float _alpha = 1f;

    public float Alpha { get => _alpha; set => _alpha = Math.Clamp(value, 0f, 1f); }
    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>Ignore the groups above (their alpha, interactable and blocking).</summary>
    public bool IgnoreParentGroups { get; set; }

    /// <summary>False when this group or an enclosing one (up to one that ignores its parents) is not interactable.</summary>
    public static bool AllowsInteraction(SceneObject obj)
    {
        for (var t = obj.Transform; t != null; t = t.Parent)
        {
            var rt = t.SceneObject.GetComponent<RectTransform>();
            var g = rt?.CanvasGroup;
            if (g == null || !g.IsActiveAndEnabled) continue;
            if (!g.Interactable) return false;
            if (g.IgnoreParentGroups) return true;
        }
        return true;
    }

    protected override void OnEnabled() => RectTransform.CanvasGroup = this;

    protected override void OnDisabled()
    {
        if (RectTransform.CanvasGroup == this) RectTransform.CanvasGroup = null;
    }
}
