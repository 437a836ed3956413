namespace Sideways.Engine.UI;

/// <summary>Keeps at most one of its toggles on (options, tabs, radio buttons).</summary>
public sealed class ToggleGroup : UiBehaviour
{
    private readonly List<Toggle> _toggles = new();

    /// <summary>When false (default), the last toggle that is on cannot be switched off by the player.</summary>
    public bool AllowSwitchOff { get; set; }

    /// <summary>The toggles of the group that are active, in the order they joined.</summary>
    public IReadOnlyList<Toggle> Toggles => _toggles;

    internal void RegisterToggle(Toggle toggle)
    {
        if (!_toggles.Contains(toggle)) _toggles.Add(toggle);
    }

    internal void UnregisterToggle(Toggle toggle) => _toggles.Remove(toggle);

    /// <summary>Switches every other toggle off (with notification when <paramref name="notify"/>).</summary>
    public void NotifyToggleOn(Toggle toggle, bool notify = true)
    {
        for (int i = 0; i < _toggles.Count; i++)
        {
            var t = _toggles[i];
            if (t == toggle) continue;
            if (notify) t.IsOn = false;
            else t.SetIsOnWithoutNotify(false);
        }
    }

    public bool AnyTogglesOn()
    {
        foreach (var t in _toggles) if (t.IsOn) return true;
        return false;
    }

    /// <summary>The first toggle that is on, or null.</summary>
    public Toggle? GetFirstActiveToggle()
    {
        foreach (var t in _toggles) if (t.IsOn) return t;
        return null;
    }

    /// <summary>Adds the toggles that are on to <paramref name="results"/>.</summary>
    public List<Toggle> ActiveToggles(List<Toggle>? results = null)
    {
        results ??= new List<Toggle>();
        foreach (var t in _toggles) if (t.IsOn) results.Add(t);
        return results;
    }

    /// <summary>Switches every toggle off, even without <see cref="AllowSwitchOff"/>.</summary>
    public void SetAllTogglesOff(bool notify = true)
    {
        bool old = AllowSwitchOff;
        AllowSwitchOff = true;
        try
        {
            for (int i = 0; i < _toggles.Count; i++)
            {
                if (notify) _toggles[i].IsOn = false;
                else _toggles[i].SetIsOnWithoutNotify(false);
            }
        }
        finally { AllowSwitchOff = old; }
    }

    /// <summary>Without switch-off, turns the first toggle on when none is; with several on, keeps only the first.</summary>
    public void EnsureValidState()
    {
        if (!AllowSwitchOff && !AnyTogglesOn() && _toggles.Count != 0)
        {
            _toggles[0].IsOn = true;
            NotifyToggleOn(_toggles[0]);
        }
        var first = GetFirstActiveToggle();
        if (first == null) return;
        for (int i = 0; i < _toggles.Count; i++)
            if (_toggles[i] != first && _toggles[i].IsOn) _toggles[i].IsOn = false;
    }

    protected override void OnStart() => EnsureValidState();

    protected override void OnCloned() => _toggles.Clear();
}
