/*
 * Makes hook calls observable to the lifecycle tests and lets a test run its own code from inside
 * the update hook.
 */
using Sideways.Engine;

namespace Sideways.Engine.Tests.Core;

/// <summary>Records every hook it receives into a shared journal, tagged with its label.</summary>
internal sealed class Probe : Component
{
    /// <summary>
    /// Tests replace this with a list shared between probes, which keeps entries from several
    /// objects in one order.
    /// </summary>
    public List<string> Journal = new();
    public string Label = "p";
    public Action<Probe>? OnUpdateAction;

    private void Note(string hook) => Journal.Add($"{Label}.{hook}");

    protected override void OnCreated() => Note("created");
    protected override void OnEnabled() => Note("enabled");
    protected override void OnDisabled() => Note("disabled");
    protected override void OnStart() => Note("start");
    protected override void OnFixedUpdate() => Note("step");
    protected override void OnUpdate()
    {
        Note("update");
        // Invoked after the note, so an action that throws still leaves its "update" entry.
        OnUpdateAction?.Invoke(this);
    }
    protected override void OnLateUpdate() => Note("late");
    protected override void OnDestroyed() => Note("destroyed");
}
