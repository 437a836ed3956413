using Sideways.Engine;

namespace Sideways.Game.Platform;

/// <summary>Destroys its object after <see cref="seconds"/> of game time (a one-shot sound's clip length).</summary>
public sealed class DestroyAfterSeconds : Component
{
    public float seconds;
    private float _elapsed;

    protected override void OnUpdate()
    {
        _elapsed += Clock.DeltaTime;
        if (_elapsed >= seconds) Context.Destroy(SceneObject);
    }
}
