/*
 * Builds the lit program once and looks up its uniform locations by name, so drawing code can pass
 * a stored location to the Set overloads instead of a string. Construction needs a current OpenGL
 * context, and so does Dispose. Uniform values stay in the program until overwritten, so per-frame
 * values need setting once a frame and material values whenever the material changes.
 */
using System.Numerics;
using Raylib_cs;

namespace Sideways.Desktop.Rendering;

/// <summary>The lit mesh shader and its uniform locations.</summary>
internal sealed class LitShader : IDisposable
{
    /// <summary>
    /// A texture unit index, not a texture id: the shadow map has to be bound to this unit when lit
    /// meshes are drawn.
    /// </summary>
    public const int ShadowMapSlot = 10;

    public readonly Shader Shader;
    public readonly int Albedo, Emission, Unlit, Metallic, Smoothness, UvScale;
    public readonly int ViewPos, SunDir, SunColor, SkyColor, HorizonColor, GroundColor, AmbientIntensity, AmbientColor;
    /// <summary>
    /// The three array uniforms are parallel: index i in each describes the same light.
    /// </summary>
    public readonly int FogColor, FogDensity, LightCount, LightPosRange, LightColorType, LightDirCos;
    public readonly int LightVP, ShadowMap, ShadowStrength, ShadowTexel, ShadowRadius;

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(ShaderSources.LitVertex, ShaderSources.LitFragment);
        if (!Raylib.IsShaderValid(Shader)) throw new InvalidOperationException("The lit shader did not compile (see the log above).");
        Albedo = Loc("albedo");
        Emission = Loc("emission");
        Unlit = Loc("unlit");
        Metallic = Loc("metallic");
        Smoothness = Loc("smoothness");
        UvScale = Loc("uvScale");
        ViewPos = Loc("viewPos");
        SunDir = Loc("sunDir");
        SunColor = Loc("sunColor");
        SkyColor = Loc("skyColor");
        HorizonColor = Loc("horizonColor");
        GroundColor = Loc("groundColor");
        AmbientIntensity = Loc("ambientIntensity");
        AmbientColor = Loc("ambientColor");
        FogColor = Loc("fogColor");
        FogDensity = Loc("fogDensity");
        LightCount = Loc("lightCount");
        LightPosRange = Loc("lightPosRange");
        LightColorType = Loc("lightColorType");
        LightDirCos = Loc("lightDirCos");
        LightVP = Loc("lightVP");
        ShadowMap = Loc("shadowMap");
        ShadowStrength = Loc("shadowStrength");
        ShadowTexel = Loc("shadowTexel");
        ShadowRadius = Loc("shadowRadius");
        Raylib.SetShaderValue(Shader, ShadowMap, ShadowMapSlot, ShaderUniformDataType.Int);
    }

    /// <summary>
    /// Gives -1 when the linked program has no active uniform of that name, and writes to -1 have
    /// no effect. A misspelt name therefore shows up as a value that never arrives, not as an
    /// exception.
    /// </summary>
    private int Loc(string name) => Raylib.GetShaderLocation(Shader, name);

    public void Set(int loc, float v) => Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Float);
    public void Set(int loc, int v) => Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Int);
    public void Set(int loc, Vector2 v) => Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec2);
    public void Set(int loc, Vector3 v) => Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec3);
    public void Set(int loc, Vector4 v) => Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec4);
    /// <summary>
    /// Writes count elements from the start of the array; the shader declares
    /// ShaderSources.MaxLights of them.
    /// </summary>
    public void Set(int loc, Vector4[] v, int count) => Raylib.SetShaderValueV(Shader, loc, v, ShaderUniformDataType.Vec4, count);
    /// <summary>
    /// Takes a System.Numerics matrix, which keeps translation in its last row, and transposes it
    /// for the shader's matrix * vector order. A shift of 5 along x moves from M41 to M14.
    /// </summary>
    public void SetMatrix(int loc, Matrix4x4 rowVector) => Raylib.SetShaderValueMatrix(Shader, loc, Matrix4x4.Transpose(rowVector));

    public void Dispose() => Raylib.UnloadShader(Shader);
}
