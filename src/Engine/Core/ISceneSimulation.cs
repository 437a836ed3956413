namespace Sideways.Engine;

/// <summary>A per-scene simulation (the physics world) that the frame loop advances by fixed steps.</summary>
public interface ISceneSimulation : IDisposable
{
    /// <summary>Advances by one fixed step; collision and trigger hooks run inside.</summary>
    void Step(float dt);
}
