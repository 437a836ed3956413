using Sideways.Engine;

namespace Sideways.Vehicle.Customization;

/// <summary>
/// The 25 values of a car's customization that travel in its network stream, in wire order: spoiler, siren, the four
/// decals (front, back, left, right), paint r g b a, neon, wheel, engine, handling and brake levels, headlight r g b,
/// smoke r g b, front and rear camber, front and rear suspension distance. Missing parts send −1 (paint: unpainted).
/// </summary>
public struct KMTV_StreamBlock
{
    public const int ValueCount = 25;

    public int spoiler;
    public int siren;
    public int decalFront;
    public int decalBack;
    public int decalLeft;
    public int decalRight;
    public Color paint;
    public int neon;
    public int wheel;
    public int engineLevel;
    public int handlingLevel;
    public int brakeLevel;
    public float headlightR, headlightG, headlightB;
    public float smokeR, smokeG, smokeB;
    public float camberFront;
    public float camberRear;
    public float suspensionDistanceFront;
    public float suspensionDistanceRear;
}
