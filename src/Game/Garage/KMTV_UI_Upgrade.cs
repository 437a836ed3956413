using Sideways.Engine;
using Sideways.Engine.UI;

namespace Sideways.Game.Garage;

/// <summary>An upgrade button: raises the engine, handling or brake level by one with saving, and shows the level.</summary>
public sealed class KMTV_UI_Upgrade : Component
{
    public enum UpgradeClass
    {
        Engine = 0,
        Handling = 1,
        Brake = 2,
    }

    public UpgradeClass upgradeClass;

    /// <summary>The level label; the purchasable of this button reads it too.</summary>
    public Text? levelText;

    /// <summary>True when the active player vehicle has this part and it is below level 5.</summary>
    public bool CanRaise
    {
        get
        {
            var level = CurrentLevel();
            return level >= 0 && level < 5;
        }
    }

    /// <summary>Raises the level; does nothing while this component is disabled (a purchasable disables it).</summary>
    public void OnClick()
    {
        if (!IsActiveAndEnabled) return;
        var upgrades = GarageTarget.Customizer(Context)?.UpgradeManager;
        if (upgrades == null) return;
        switch (upgradeClass)
        {
            case UpgradeClass.Engine: upgrades.UpgradeEngine(); break;
            case UpgradeClass.Handling: upgrades.UpgradeHandling(); break;
            default: upgrades.UpgradeBrake(); break;
        }
        ShowLevel();
    }

    protected override void OnUpdate() => ShowLevel();

    private void ShowLevel()
    {
        if (levelText != null) levelText.Content = GarageText.Whole(Math.Max(0, CurrentLevel()));
    }

    private int CurrentLevel()
    {
        var upgrades = GarageTarget.Customizer(Context)?.UpgradeManager;
        return upgrades == null ? -1 : upgradeClass switch
        {
            UpgradeClass.Engine => upgrades.EngineLevel,
            UpgradeClass.Handling => upgrades.HandlingLevel,
            _ => upgrades.BrakeLevel,
        };
    }
}
