namespace Sideways.Game.Demo;

/// <summary>The version of the demo material.</summary>
public static class KMTV_DemoVersion
{
    public const string version = "V1.0";
}
