namespace Sideways.Game.Demo;

/// <summary>A demo material (by name) with the shader it was authored with.</summary>
public sealed class MaterialStructure
{
    /// <summary>Every material of this renderer is drawn by its one lit shader.</summary>
    public const string CurrentShaderName = "Lit";

    public string? material;
    public string defaultShader = "";

    /// <summary>The authored shader; the first read of an empty one records the material's current shader.</summary>
    public string DefaultShader
    {
        get
        {
            if (defaultShader.Length == 0 && material != null) defaultShader = CurrentShaderName;
            return defaultShader;
        }
        set => defaultShader = value;
    }
}
