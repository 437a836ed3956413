using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Sideways.Engine.Audio.Synthesis;

/// <summary>
/// Eight-wide loops for the bulk of music synthesis (pad oscillators and placing takes). They always take the
/// vector path, emulated where the CPU lacks it, so every machine computes the very same samples.
/// </summary>
internal static class VectorMath
{
    private const int Width = 8;

    /// <summary>dst[i] += src[i] · k.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void AddScaled(Span<float> dst, ReadOnlySpan<float> src, float k)
    {
        int n = Math.Min(dst.Length, src.Length), i = 0;
        ref float d = ref MemoryMarshal.GetReference(dst);
        ref float s = ref MemoryMarshal.GetReference(src);
        var kv = Vector256.Create(k);
        for (; i <= n - Width; i += Width)
            (Vector256.LoadUnsafe(ref d, (nuint)i) + Vector256.LoadUnsafe(ref s, (nuint)i) * kv).StoreUnsafe(ref d, (nuint)i);
        for (; i < n; i++) dst[i] += src[i] * k;
    }

    /// <summary>dst[i] += a[i] · b[i] · k.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void AddScaledProduct(Span<float> dst, ReadOnlySpan<float> a, ReadOnlySpan<float> b, float k)
    {
        int n = Math.Min(dst.Length, Math.Min(a.Length, b.Length)), i = 0;
        ref float d = ref MemoryMarshal.GetReference(dst);
        ref float x = ref MemoryMarshal.GetReference(a);
        ref float y = ref MemoryMarshal.GetReference(b);
        var kv = Vector256.Create(k);
        for (; i <= n - Width; i += Width)
        {
            var v = Vector256.LoadUnsafe(ref d, (nuint)i) + Vector256.LoadUnsafe(ref x, (nuint)i) * Vector256.LoadUnsafe(ref y, (nuint)i) * kv;
            v.StoreUnsafe(ref d, (nuint)i);
        }
        for (; i < n; i++) dst[i] += a[i] * b[i] * k;
    }

    /// <summary>
    /// Adds a band-limited (PolyBLEP) saw, scaled by <paramref name="gainL"/> and <paramref name="gainR"/>, into
    /// both channels; returns the phase (cycles) after the last sample. <paramref name="dt"/> is cycles per sample.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static double AddSaw(Span<float> left, Span<float> right, double phase, double dt, float gainL, float gainR)
    {
        int n = Math.Min(left.Length, right.Length), i = 0;
        ref float l = ref MemoryMarshal.GetReference(left);
        ref float r = ref MemoryMarshal.GetReference(right);
        float fdt = (float)dt;
        var lanes = Vector256.Create(0f, 1f, 2f, 3f, 4f, 5f, 6f, 7f) * fdt;
        var dtv = Vector256.Create(fdt);
        var invDt = Vector256.Create(1f / fdt);
        var one = Vector256.Create(1f);
        var two = Vector256.Create(2f);
        var top = one - dtv;
        var gl = Vector256.Create(gainL);
        var gr = Vector256.Create(gainR);
        double step = Width * dt;
        for (; i <= n - Width; i += Width)
        {
            var t = Vector256.Create((float)phase) + lanes;
            t -= Vector256.Floor(t);
            // Smooth the edge over one sample on each side of the wrap.
            var a = t * invDt;
            var early = a + a - a * a - one;
            var b = (t - one) * invDt;
            var late = b * b + b + b + one;
            var blep = Vector256.ConditionalSelect(Vector256.LessThan(t, dtv), early,
                Vector256.ConditionalSelect(Vector256.GreaterThan(t, top), late, Vector256<float>.Zero));
            var saw = two * t - one - blep;
            (Vector256.LoadUnsafe(ref l, (nuint)i) + saw * gl).StoreUnsafe(ref l, (nuint)i);
            (Vector256.LoadUnsafe(ref r, (nuint)i) + saw * gr).StoreUnsafe(ref r, (nuint)i);
            phase += step;
            phase -= Math.Floor(phase);
        }
        for (; i < n; i++)
        {
            float x = (float)Dsp.Saw(phase, dt);
            left[i] += x * gainL;
            right[i] += x * gainR;
            phase += dt;
            if (phase >= 1) phase -= 1;
        }
        return phase;
    }
}
