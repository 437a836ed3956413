using Sideways.Game.Core;

namespace Sideways.Game.Demo;

/// <summary>The ready-made set-ups the authoring tools add to a car to make it customizable. Nothing in the game reads it.</summary>
public sealed class KMTV_CustomizationSetups
{
    public string? customization;
    public string? decals;
    public string? neons;
    public string? paints;
    public string? sirens;
    public string? spoilers;
    public string? upgrades;
    public string? wheels;

    public static KMTV_CustomizationSetups? Instance => SharedAsset.Get<KMTV_CustomizationSetups>();
}
