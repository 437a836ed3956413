using Sideways.Game.Core;

namespace Sideways.Game.Demo;

/// <summary>Authoring data for importing the demo material (asset references by name). Nothing in the game reads it.</summary>
public sealed class KMTV_DemoContent
{
    public int instanceId;

    /// <summary>The authoring tools stop asking whether to import the demo content.</summary>
    public bool dontAskDemoContent;

    public string[] contents = [];
    public string? builtinShaderPackage;
    public string? pipelineShaderPackage;
    public string? builtinShadersContent;
    public string? pipelineShadersContent;

    public static KMTV_DemoContent? Instance => SharedAsset.Get<KMTV_DemoContent>();
}
