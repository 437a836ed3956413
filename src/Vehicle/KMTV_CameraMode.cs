namespace Sideways.Vehicle;

/// <summary>Views of the follow camera.</summary>
public enum KMTV_CameraMode
{
    /// <summary>Chase view behind and above the car.</summary>
    TPS,

    /// <summary>Bonnet view.</summary>
    FPS,

    /// <summary>High above, looking down.</summary>
    TOP,
}
