namespace Sideways.Vehicle;

/// <summary>How a differential shares torque between the left and right wheel.</summary>
public enum KMTV_DifferentialType
{
    /// <summary>Equal torque both sides; the unloaded wheel spins up.</summary>
    Open,

    /// <summary>Open plus a locking torque that grows with the speed difference, up to a cap.</summary>
    Limited,

    /// <summary>Both wheels turn together (a welded or spool axle): the most drift-friendly.</summary>
    Locked,
}
