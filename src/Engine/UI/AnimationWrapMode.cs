namespace Sideways.Engine.UI;

/// <summary>What a clip does at its end.</summary>
public enum AnimationWrapMode
{
    /// <summary>Stops on the last frame's values.</summary>
    Once,
    Loop,
    /// <summary>Plays forwards, then backwards, and so on.</summary>
    PingPong,
    /// <summary>Holds the last frame and keeps counting as playing.</summary>
    ClampForever,
}
