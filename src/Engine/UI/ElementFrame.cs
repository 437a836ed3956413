using System.Numerics;

namespace Sideways.Engine.UI;

/// <summary>What a graphic needs to emit its draw commands: its screen matrix, rectangle, opacity and clip.</summary>
internal readonly struct ElementFrame
{
    public readonly Matrix3x2 ToScreen;
    public readonly Rect Local;
    public readonly float CanvasScale;
    public readonly float Alpha;
    public readonly Rect Clip;
    public readonly bool HasClip;

    public ElementFrame(Matrix3x2 toScreen, Rect local, float canvasScale, float alpha, Rect clip, bool hasClip)
    {
        ToScreen = toScreen;
        Local = local;
        CanvasScale = canvasScale;
        Alpha = alpha;
        Clip = clip;
        HasClip = hasClip;
    }

    /// <summary>Screen pixels per local unit along the element's own vertical axis (canvas scale times transform scale).</summary>
    public float PixelScaleY => MathF.Sqrt(ToScreen.M21 * ToScreen.M21 + ToScreen.M22 * ToScreen.M22);

    public float PixelScaleX => MathF.Sqrt(ToScreen.M11 * ToScreen.M11 + ToScreen.M12 * ToScreen.M12);
}
