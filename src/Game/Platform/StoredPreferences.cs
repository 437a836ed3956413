using Sideways.Engine;
using Sideways.Engine.Preferences;
using Sideways.Engine.Rendering;
using Sideways.Game.Core;
using Sideways.Game.Garage;
using Sideways.Game.Levels;
using Sideways.Game.Options;
using Sideways.Game.Rewards;
using Sideways.Game.Services;
using Sideways.Services.Ads;
using Sideways.Vehicle;
using R = Sideways.Engine.Preferences.PreferenceRule;

namespace Sideways.Game.Platform;

/// <summary>
/// Every preference the game stores, with its kind and range. The game reads its profile through
/// <see cref="Checked"/>: a stored value that breaks its rule is logged once and the default used.
/// </summary>
public static class StoredPreferences
{
    /// <summary>The rules, one per key (or key pattern) the game writes.</summary>
    public static IReadOnlyList<R> Rules { get; } = Build();

    private static R[] Build()
    {
        var rules = new List<R>
        {
            R.Int(VX_API.CurrencyKey, 0, int.MaxValue),
            R.Int(VX_MainMenuManager.SelectedPlayerCarIndexKey, 0, 1023),
            // The build index of a race: the tracks and the drift levels.
            R.Int(VX_MainMenuManager.SelectedLevelIndexKey, 1, 3),
            R.Int(Net.VX_PhotonLobbyManager.SelectedVehicleKey, 0, 1023),
            R.Flag(VX_MainMenuManager.MultiplayerKey),
            R.Int(VX_OptionsManager.ControllerTypeKey, 0, 3),
            R.Int(VX_OptionsManager.DrawDistanceKey, OptionValues.MinDrawDistance, OptionValues.MaxDrawDistance),
            R.Float(VX_OptionsManager.MasterVolumeKey, 0f, 1f),
            R.Float(VX_OptionsManager.MusicVolumeKey, 0f, 1f),
            R.Float(SoundMix.EffectsVolumeKey, 0f, 1f),
            R.Float(SoundMix.EngineVolumeKey, 0f, 1f),
            R.Float(SoundMix.TyresVolumeKey, 0f, 1f),
            R.Float(SoundMix.InterfaceVolumeKey, 0f, 1f),
            R.Flag(VX_OptionsManager.CameraOffsetKey),
            R.Flag(VX_OptionsManager.CameraLookBackKey),
            R.Int(KMTV_Stability.AssistLevelPreferenceKey, 0, 2),
            R.Flag(KMTV_Stability.LegacyDriftAssistPreferenceKey),
            R.Int(QualitySettings.PreferenceKey, 0, QualitySettings.Names.Count - 1),
            R.Flag(DisplaySettings.WindowModeKey),
            R.Flag(DisplaySettings.VSyncKey),
            R.Flag(Replays.GhostCar.ShowGhostKey),
            R.Flag(Judging.JudgedRun.Key),
            R.Int(DriftLevelProgress.LevelIdKey, 0, Replays.ReplayHeader.MaxLevel),
            R.Int(DriftLevelProgress.UnlockedKey, 0, Replays.ReplayHeader.MaxLevel),
            R.Flag(BugReport.FirstFollowedKey),
            R.Flag(BugReport.SecondFollowedKey),
            R.Flag(PreRegisterManager.PanelOpenedKey),
            R.Flag(Ui.FirstRunCard.SeenPreference),
            R.Flag(GameLanguage.PreferenceKey),
            R.Int(AdsWrapper.RatingCountKey, 0, int.MaxValue),
            R.Flag(AdsWrapper.RatingDoneKey),
            R.Text(FortuneWheelManager.LAST_FREE_TURN_TIME_NAME),
            R.Text(FortuneWheelManager.LastFreeTurnUptimeKey),
            R.Text(FortuneWheelManager.LastFreeTurnBootKey),
            R.Pattern(VX_API.OwnedColorPrefix, "", R.Flag("")),
            R.Pattern(VX_API.OwnedWheelPrefix, "", R.Flag("")),
            R.Pattern(VX_UIPurchasable.UnlockPrefix, "", R.Flag("")),
        };
        // A car's ownership flag and its saved loadout (the customization, as text).
        foreach (var (name, _) in KMTV_CarTemplates.All)
        {
            rules.Add(R.Flag(name + VX_API.OwnedSuffix));
            rules.Add(R.Text(name));
        }
        return rules.ToArray();
    }

    /// <summary>The game's view of <paramref name="store"/>, checked against <see cref="Rules"/> (at most once).</summary>
    public static IPreferenceStore Checked(IPreferenceStore store) =>
        store is CheckedPreferenceStore ? store : new CheckedPreferenceStore(store, Rules);
}
