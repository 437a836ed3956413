using System.Collections;
using Sideways.Engine;
using Sideways.Engine.UI;
using Sideways.Game.Core;

namespace Sideways.Game.Ui;

/// <summary>
/// Three typed message panels (not enough money, rewarded, information), each with a description line; a shown
/// panel closes at the latest three seconds of game time after it was opened.
/// </summary>
public sealed class VX_InfoDisplayer : Component
{
    public enum InfoType
    {
        NotEnoughMoney = 0,
        Rewarded = 1,
        Info = 2,
    }

    /// <summary>Seconds until the panels close.</summary>
    public const float ShowSeconds = 3f;

    private static readonly WaitSeconds ShowWait = new(ShowSeconds);

    public InfoType infoType;
    public SceneObject? notEnoughMoney;
    public SceneObject? reward;
    public SceneObject? info;
    public Text? notEnoughMoneyDescText;
    public Text? rewardDescText;
    public Text? infoDescText;
    public Button? close;

    /// <summary>The displayer of the loaded scenes (cached until it is destroyed).</summary>
    public static VX_InfoDisplayer? Instance => SceneSingleton.Get<VX_InfoDisplayer>();

    /// <summary>Shows the panel of <paramref name="type"/> with <paramref name="description"/>; the title is not shown.</summary>
    public void ShowInfo(string? title, string? description, InfoType type)
    {
        _ = title;
        Text? desc;
        switch (type)
        {
            case InfoType.NotEnoughMoney: notEnoughMoney?.SetActive(true); desc = notEnoughMoneyDescText; break;
            case InfoType.Rewarded: reward?.SetActive(true); desc = rewardDescText; break;
            case InfoType.Info: info?.SetActive(true); desc = infoDescText; break;
            default: return;
        }
        if (desc != null) desc.Content = description ?? "";
        StartRoutine(CloseLater());
    }

    /// <summary>Hides the not-enough-money panel (its close button).</summary>
    public void CloseInfo() => notEnoughMoney?.SetActive(false);

    private IEnumerator CloseLater()
    {
        yield return ShowWait;
        notEnoughMoney?.SetActive(false);
        reward?.SetActive(false);
        info?.SetActive(false);
    }
}
