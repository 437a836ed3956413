using Sideways.Engine;
using Sideways.Engine.Physics;

namespace Sideways.Game.Demo;

/// <summary>A loose prop in a demo scene: its body sleeps until something touches it.</summary>
public sealed class KMTV_Prop : Component
{
    protected override void OnEnabled() => GetComponent<Rigidbody>()?.Sleep();
}
