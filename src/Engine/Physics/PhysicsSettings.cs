using System.Numerics;

namespace Sideways.Engine.Physics;

/// <summary>
/// Physics settings of one running game: gravity, the 32 named layers and their collision matrix, and the defaults
/// new worlds and bodies start from. Each <see cref="GameContext"/> has its own, so tests and side-by-side games do
/// not share a layer matrix.
/// </summary>
public sealed class PhysicsSettings
{
    /// <summary>Number of physics layers.</summary>
    public const int LayerCount = 32;

    private readonly string[] _names = new string[LayerCount];
    private readonly uint[] _masks = new uint[LayerCount];

    public PhysicsSettings()
    {
        Array.Fill(_names, "");
        _names[0] = "Default";
        _names[1] = "TransparentFX";
        _names[2] = "Ignore Raycast";
        _names[4] = "Water";
        _names[5] = "UI";
        Array.Fill(_masks, uint.MaxValue);
    }

    /// <summary>The settings of <paramref name="context"/>, created on first use.</summary>
    public static PhysicsSettings Of(GameContext context)
    {
        var s = context.GetService<PhysicsSettings>();
        if (s == null)
        {
            s = new PhysicsSettings();
            context.SetService(s);
        }
        return s;
    }

    /// <summary>Gravity of every world of the game, read at each step. Default (0, −9.81, 0).</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Substeps per 0.02 s step for new worlds. Four keeps stiff tyre springs stable.</summary>
    public int SubstepCount { get; set; } = 4;

    /// <summary>
    /// Solver and relaxation iterations per substep for new worlds. (2, 2) with four substeps solves contacts eight
    /// times a step, more than Jitter's one-substep default of six, for about two thirds of its cost.
    /// </summary>
    public (int Solver, int Relaxation) SolverIterations { get; set; } = (2, 2);

    /// <summary>Whether new worlds step on Jitter's worker threads. Off: the game's worlds are small.</summary>
    public bool Multithreaded { get; set; }

    /// <summary>Default <see cref="Rigidbody.SleepThreshold"/> (mass-normalised kinetic energy).</summary>
    public float DefaultSleepThreshold { get; set; } = 0.005f;

    /// <summary>Default <see cref="Rigidbody.MaxAngularVelocity"/> in rad/s.</summary>
    public float DefaultMaxAngularVelocity { get; set; } = 7f;

    /// <summary>Material of colliders that have none.</summary>
    public PhysicsMaterial DefaultMaterial { get; set; } = new();

    // ---- Layers ----

    /// <summary>The name of a layer; "" for unnamed ones.</summary>
    public string LayerToName(int layer) => layer is >= 0 and < LayerCount ? _names[layer] : "";

    /// <summary>The layer with this name, or -1.</summary>
    public int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        for (int i = 0; i < LayerCount; i++)
            if (_names[i] == name) return i;
        return -1;
    }

    /// <summary>Names a layer (the game's own layers: "Car", "Track", …).</summary>
    public void SetLayerName(int layer, string name)
    {
        CheckLayer(layer);
        _names[layer] = name ?? "";
    }

    /// <summary>Makes colliders on layers <paramref name="a"/> and <paramref name="b"/> pass through each other (or collide again).</summary>
    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        CheckLayer(a);
        CheckLayer(b);
        if (ignore)
        {
            _masks[a] &= ~(1u << b);
            _masks[b] &= ~(1u << a);
        }
        else
        {
            _masks[a] |= 1u << b;
            _masks[b] |= 1u << a;
        }
    }

    public bool GetIgnoreLayerCollision(int a, int b)
    {
        CheckLayer(a);
        CheckLayer(b);
        return (_masks[a] & (1u << b)) == 0;
    }

    /// <summary>Bit mask of the layers that <paramref name="layer"/> collides with.</summary>
    public int GetCollisionMask(int layer)
    {
        CheckLayer(layer);
        return (int)_masks[layer];
    }

    internal bool LayersCollide(int a, int b) => (_masks[a] & (1u << b)) != 0;

    private static void CheckLayer(int layer)
    {
        if (layer is < 0 or >= LayerCount) throw new ArgumentOutOfRangeException(nameof(layer), "A layer is 0..31.");
    }
}
