using Sideways.Engine;

namespace Sideways.Vehicle.Customization;

/// <summary>
/// Everything the garage changed on one car model: paint, wheels, upgrade levels, spoiler, siren, four decals, neon
/// and fine tuning. Stored as JSON under the car's save key (public fields in this order) and streamed to the other
/// players of a room. −1 means "none" (or "the car's own" for the wheel); a paint of (1, 1, 1, 0) means unpainted.
/// </summary>
public sealed class KMTV_CustomizationLoadout
{
    /// <summary>The "no paint chosen" value: never applied.</summary>
    public static readonly Color NoPaint = new(1, 1, 1, 0);

    public Color paint = NoPaint;
    public int spoiler = -1;
    public int siren = -1;
    public int wheel = -1;
    public int engineLevel;
    public int handlingLevel;
    public int brakeLevel;
    public int decalIndexFront = -1;
    public int decalIndexBack = -1;
    public int decalIndexLeft = -1;
    public int decalIndexRight = -1;
    public int neonIndex = -1;
    public KMTV_CustomizationData customizationData = new();

    /// <summary>True when <paramref name="paint"/> is a chosen colour rather than <see cref="NoPaint"/>.</summary>
    public static bool IsPainted(Color paint)
    {
        float dr = paint.r - NoPaint.r, dg = paint.g - NoPaint.g, db = paint.b - NoPaint.b, da = paint.a - NoPaint.a;
        return dr * dr + dg * dg + db * db + da * da >= 1e-10f;
    }

    /// <summary>The decal index stored for a location (0 front, 1 back, 2 left, 3 right); −1 for any other.</summary>
    public int GetDecal(int location) => location switch
    {
        0 => decalIndexFront,
        1 => decalIndexBack,
        2 => decalIndexLeft,
        3 => decalIndexRight,
        _ => -1,
    };

    public void SetDecal(int location, int index)
    {
        switch (location)
        {
            case 0: decalIndexFront = index; break;
            case 1: decalIndexBack = index; break;
            case 2: decalIndexLeft = index; break;
            case 3: decalIndexRight = index; break;
        }
    }
}
