namespace Sideways.Engine;

/// <summary>One entry of the build list: the code that builds a scene, under its index, name and path.</summary>
public sealed record SceneEntry(int Index, string Name, string Path, Action<Scene> Build);
