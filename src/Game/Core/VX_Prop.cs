using System.Collections;
using Sideways.Engine;
using Sideways.Engine.Physics;

namespace Sideways.Game.Core;

/// <summary>A loose prop (cone, tyre stack, sign): its body sleeps from the start and wakes only when something hits it.</summary>
public sealed class VX_Prop : Component
{
    private Rigidbody? rigid;

    protected override void OnStart()
    {
        rigid = GetComponent<Rigidbody>();
        if (rigid == null) return;
        rigid.Sleep();
        StartRoutine(SleepOnceBuilt());
    }

    // The physics world wakes a new body while it builds its shapes and first contacts, so keep putting it back to
    // sleep over the first steps, unless something is already moving it.
    private IEnumerator SleepOnceBuilt()
    {
        for (int i = 0; i < SettleSteps; i++)
        {
            yield return WaitForStep.Instance;
            if (rigid.IsMissing() || rigid!.Velocity.LengthSquared() > 0.04f) yield break;
            if (!rigid.IsSleeping) rigid.Sleep();
        }
    }

    private const int SettleSteps = 10;
}
