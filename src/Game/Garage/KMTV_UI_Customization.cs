/*
 * Links one slider to one tuning value of the active player vehicle, chosen by the setting field.
 * Data flows both ways: a slider change goes through OnSlider to the customization manager and is
 * saved, while OnUpdate watches for a change of car and loads that car's stored value through
 * Read. The load is silent, so showing a car does not write to it.
 */
using Sideways.Engine;
using Sideways.Engine.UI;
using Sideways.Vehicle.Customization;

namespace Sideways.Game.Garage;

/// <summary>A fine-tuning slider: sets one suspension or camber value of the active player vehicle and shows it.</summary>
public sealed class KMTV_UI_Customization : Component
{
    /// <summary>
    /// OnSlider and Read each map these settings and must agree. In both, the rear target is the
    /// fallback case, so a new setting without its own case would act on the rear target.
    /// </summary>
    public enum Setting
    {
        FrontCamber = 0,
        RearCamber = 1,
        FrontSpring = 2,
        RearSpring = 3,
        FrontSuspensionDistance = 4,
        RearSuspensionDistance = 5,
        FrontDamper = 6,
        RearDamper = 7,
        FrontTarget = 8,
        RearTarget = 9,
    }

    public Setting setting;
    public Slider? slider;
    public Text? valueText;

    /// <summary>
    /// The customizer whose value was last loaded; it is compared by reference to detect a change
    /// of car.
    /// </summary>
    private KMTV_Customizer? _shown;

    protected override void OnCreated()
    {
        // A slider assigned beforehand wins; otherwise the one on this object is used.
        if (slider == null) slider = GetComponent<Slider>();
        slider?.OnValueChanged.AddListener(OnSlider);
    }

    /// <summary>Applies the slider's value with saving.</summary>
    public void OnSlider(float value)
    {
        var tuning = GarageTarget.Customizer(Context)?.CustomizationManager;
        // With no active car, or one without a customization manager, the slider moves but nothing
        // is applied or saved.
        if (tuning == null) return;
        switch (setting)
        {
            case Setting.FrontCamber: tuning.SetFrontCambers(value); break;
            case Setting.RearCamber: tuning.SetRearCambers(value); break;
            case Setting.FrontSpring: tuning.SetFrontSuspensionsSpringForce(value); break;
            case Setting.RearSpring: tuning.SetRearSuspensionsSpringForce(value); break;
            case Setting.FrontSuspensionDistance: tuning.SetFrontSuspensionsDistances(value); break;
            case Setting.RearSuspensionDistance: tuning.SetRearSuspensionsDistances(value); break;
            case Setting.FrontDamper: tuning.SetFrontSuspensionsSpringDamper(value); break;
            case Setting.RearDamper: tuning.SetRearSuspensionsSpringDamper(value); break;
            case Setting.FrontTarget: tuning.SetFrontSuspensionsTargetPosition(value); break;
            default: tuning.SetRearSuspensionsTargetPosition(value); break;
        }
        // Runs after every slider change, so one drag can save many times.
        tuning.SaveChange();
    }

    // The slider follows the car on display: when another car is shown it takes that car's value, silently.
    protected override void OnUpdate()
    {
        var customizer = GarageTarget.Customizer(Context);
        // A missing slider returns before the car is remembered, so a slider assigned later still
        // gets its value.
        if (ReferenceEquals(customizer, _shown) || slider == null) return;
        _shown = customizer;
        var data = customizer?.CustomizationManager?.customizationData;
        // Notifying here would call OnSlider and save the value just read. If the new car's front
        // camber is -3, a front camber slider moves to -3 and nothing else happens.
        if (data != null) slider.SetValueWithoutNotify(Read(data));
    }

    private float Read(KMTV_CustomizationData d) => setting switch
    {
        Setting.FrontCamber => d.cambersFront,
        Setting.RearCamber => d.cambersRear,
        Setting.FrontSpring => d.suspensionSpringForceFront,
        Setting.RearSpring => d.suspensionSpringForceRear,
        Setting.FrontSuspensionDistance => d.suspensionDistanceFront,
        Setting.RearSuspensionDistance => d.suspensionDistanceRear,
        Setting.FrontDamper => d.suspensionDamperFront,
        Setting.RearDamper => d.suspensionDamperRear,
        Setting.FrontTarget => d.suspensionTargetFront,
        _ => d.suspensionTargetRear,
    };
}
