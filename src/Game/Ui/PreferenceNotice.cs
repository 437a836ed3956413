using System.Numerics;
using Sideways.Engine;
using Sideways.Engine.Preferences;
using Sideways.Engine.UI;

namespace Sideways.Game.Ui;

/// <summary>
/// Tells the player what the <see cref="PreferenceStatus"/> of the running game says: a card with the whole notice
/// on a screen that has one (the start screen), and on the information line a short line whenever a scene opens,
/// or the status changes, while there is something to say. Checks the status each frame by its version number,
/// which costs nothing while nothing changes.
/// </summary>
public sealed class PreferenceNotice : Component
{
    /// <summary>The information line while progress is not being saved.</summary>
    public const string NotSavingLine = "Progress is not being saved (details on the start screen)";

    /// <summary>The information line after a damaged preferences file was set aside.</summary>
    public const string DamagedLine = "Your damaged save file was kept aside (details on the start screen)";

    /// <summary>The card's text; null on the information line's watcher.</summary>
    public Text? noticeText;

    /// <summary>The card, shown only while there is a notice.</summary>
    public SceneObject? card;

    private int _shownVersion = -1;
    private bool _announceOnNextFrame = true;

    /// <summary>Builds the notice card under a screen's canvas <paramref name="parent"/>, low on the right.</summary>
    public static PreferenceNotice AddCard(Transform parent)
    {
        var rect = HudStyle.RectAt(parent, "Preference Notice", new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-96f, 156f), new Vector2(1090f, 118f), active: false);
        HudStyle.Panel(rect, HudStyle.CardBackground, 22f);
        HudStyle.Accent(rect.Transform, UiTheme.Default.Danger);
        var text = HudStyle.Label(rect.Transform, "Notice Text", "", 22f, HudStyle.TextColor, TextAnchor.MiddleLeft,
            AnchorPreset.Stretch, new Vector2(0f, -5f), new Vector2(-56f, -26f), bold: false);
        text.HorizontalOverflow = HorizontalWrapMode.Wrap;
        var notice = parent.SceneObject.AddComponent<PreferenceNotice>();
        notice.noticeText = text;
        notice.card = rect.SceneObject;
        return notice;
    }

    /// <summary>Keeps the information line told, for the whole run: lives on the informer's persistent object.</summary>
    public static void WatchOnInformationLine(GameContext context)
    {
        var informer = VX_UIInformer.EnsureCreated(context);
        if (informer.GetComponent<PreferenceNotice>() == null) informer.SceneObject.AddComponent<PreferenceNotice>();
    }

    protected override void OnEnabled() => Context.Scenes.ActiveSceneChanged += OnSceneChanged;

    protected override void OnDisabled() => Context.Scenes.ActiveSceneChanged -= OnSceneChanged;

    private void OnSceneChanged(Scene from, Scene to) => _announceOnNextFrame = true;

    protected override void OnUpdate()
    {
        var status = Context.GetService<PreferenceStatus>();
        if (status == null) return;
        var changed = status.Version != _shownVersion;
        if (!changed && !_announceOnNextFrame) return;
        _shownVersion = status.Version;
        _announceOnNextFrame = false;
        var notice = status.Notice;
        if (card != null)
        {
            if (noticeText != null) noticeText.Content = notice ?? "";
            card.SetActive(notice != null);
        }
        else if (notice != null)
        {
            VX_UIInformer.Of(Context)?.Info(status.Saving ? DamagedLine
                : status.FailureReason is { } reason ? $"Progress is not being saved: {reason}" : NotSavingLine);
        }
    }
}
