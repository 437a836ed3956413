namespace Sideways.Protocol;

/// <summary>The types a property or a remote-call argument can carry.</summary>
public enum NetValueKind : byte
{
    Null = 0,
    Bool = 1,
    Int = 2,
    Float = 3,
    String = 4,
    Vector3 = 5,
    Quaternion = 6,
}
