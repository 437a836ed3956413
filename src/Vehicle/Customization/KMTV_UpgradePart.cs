using Sideways.Engine;

namespace Sideways.Vehicle.Customization;

/// <summary>One upgradable part of a car (engine, handling, brakes): a level from 0 to <see cref="MaxLevel"/>.</summary>
public abstract class KMTV_UpgradePart : KMTV_Component
{
    public const int MaxLevel = 5;

    /// <summary>The level shown now.</summary>
    public int level;

    private bool _remembered;

    /// <summary>Sets the level (clamped to 0..5) and applies it to the car.</summary>
    public void SetLevel(int newLevel)
    {
        var car = CarController;
        if (car == null) return;
        if (!_remembered)
        {
            Remember(car);
            _remembered = true;
        }
        level = Math.Clamp(newLevel, 0, MaxLevel);
        Apply(car, level);
    }

    /// <summary>Stores the car's own values, before the first level is applied.</summary>
    protected abstract void Remember(KMTV_CarController car);

    protected abstract void Apply(KMTV_CarController car, int level);

    protected override void OnCloned()
    {
        base.OnCloned();
        _remembered = false;
    }
}
