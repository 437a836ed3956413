using Sideways.Game.Platform;
using System.Collections;
using System.Numerics;
using Sideways.Engine;
using Sideways.Engine.UI;

namespace Sideways.Game.Ui;

/// <summary>
/// The game's information line: one text that lives for the whole run, shows a message for two seconds of game time
/// and then clears it. Reach it through <see cref="Instance"/> and call <see cref="Info"/>. The first informer to
/// start stays in charge and survives scene loads; informers of scenes loaded later destroy themselves.
/// </summary>
public sealed class VX_UIInformer : Component
{
    /// <summary>Seconds a message stays up.</summary>
    public const float ShowSeconds = 2f;

    /// <summary>Animator trigger fired with every message.</summary>
    public const string InfoTrigger = "Info";

    /// <summary>Name of the object <see cref="EnsureCreated"/> builds.</summary>
    public const string ObjectName = "VX_UIInformer";

    public Text? infoText;
    public Animator? animator;

    /// <summary>Shown behind the line while it carries a message, so it reads over any background.</summary>
    public SceneObject? backdrop;

    private static readonly WaitSeconds ShowWait = new(ShowSeconds);

    /// <summary>The one live informer of the running game; null until the first informer has started.</summary>
    public static VX_UIInformer? Instance
    {
        get
        {
            var ctx = GameContext.CurrentOrNull;
            return ctx == null ? null : Of(ctx);
        }
    }

    /// <summary>The live informer of <paramref name="context"/>, or null.</summary>
    public static VX_UIInformer? Of(GameContext context)
    {
        var slot = context.GetService<Slot>();
        var informer = slot?.Value;
        return informer == null || informer.IsDestroyed || informer.SceneObject.IsDestroyed ? null : informer;
    }

    /// <summary>
    /// The informer of <paramref name="context"/>, built (persistent, on its own canvas above the HUD) when there is
    /// none yet. Call it once at start-up; later calls return the same informer.
    /// </summary>
    public static VX_UIInformer EnsureCreated(GameContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        var existing = Of(context);
        if (existing != null) return existing;

        var root = new SceneObject(context, ObjectName, null, active: false);
        RectTransform.GetOrAdd(root);
        var canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = 60;

        var pill = new SceneObject(context, "Info Backdrop", root.Transform, active: false);
        var pillRect = RectTransform.GetOrAdd(pill);
        pillRect.Place(AnchorPreset.Top, new Vector2(0f, -148f), new Vector2(900f, 58f));
        var pillImage = pill.AddComponent<Image>();
        // Nearly opaque: the line sits over whatever the screen has there (the menu's title card at its left end), and
        // that must not read through the message.
        var panel = HudStyle.PanelBackground;
        pillImage.Color = new Color(panel.r, panel.g, panel.b, 0.94f);
        pillImage.CornerRadius = 32f;
        pillImage.OutlineWidth = 1.5f;
        pillImage.OutlineColor = HudStyle.PanelOutline;
        pillImage.RaycastTarget = false;

        var line = new SceneObject(context, "Info Text", root.Transform);
        var lineRect = RectTransform.GetOrAdd(line);
        lineRect.Place(AnchorPreset.Top, new Vector2(0f, -148f), new Vector2(880f, 58f));
        var text = line.AddComponent<Text>();
        HudStyle.Apply(text, "", HudStyle.BodySize, HudStyle.TextColor, TextAnchor.MiddleCenter, bold: true);
        // A long message shrinks to stay on its backdrop rather than running out over what is under it.
        text.HorizontalOverflow = HorizontalWrapMode.Wrap;
        text.BestFit = true;
        var pop = line.AddComponent<Animator>();
        pop.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        pop.AddState("Idle");
        pop.AddState(InfoTrigger, new AnimationClip("InfoPop").Scale(
            AnimationKey.At(0f, 0.85f), AnimationKey.At(0.22f, 1f, Ease.OutBack)));
        pop.AddTransition(null, InfoTrigger, InfoTrigger);

        var informer = root.AddComponent<VX_UIInformer>();
        informer.infoText = text;
        informer.animator = pop;
        informer.backdrop = pill;
        context.DontDestroyOnLoad(root);
        Claim(context, informer);
        root.SetActive(true);
        return informer;
    }

    protected override void OnCreated()
    {
        infoText ??= GetComponent<Text>();
    }

    protected override void OnStart()
    {
        var current = Of(Context);
        if (current != null && current != this)
        {
            Context.Destroy(SceneObject);
            return;
        }
        Claim(Context, this);
        Context.DontDestroyOnLoad(SceneObject);
    }

    /// <summary>Shows <paramref name="info"/> for two seconds; an earlier message's timer still clears the line when it runs out.</summary>
    public void Info(string? info)
    {
        if (infoText != null) infoText.Content = info ?? "";
        animator?.SetTrigger(InfoTrigger);
        StartRoutine(ClearLater());
    }

    private IEnumerator ClearLater()
    {
        yield return ShowWait;
        if (infoText != null) infoText.Content = "";
    }

    protected override void OnLateUpdate()
    {
        if (backdrop == null) return;
        bool show = infoText != null && infoText.Content.Length > 0;
        if (backdrop.ActiveSelf != show) backdrop.SetActive(show);
    }

    private static void Claim(GameContext context, VX_UIInformer informer)
    {
        var slot = context.GetService<Slot>();
        if (slot == null)
        {
            slot = new Slot();
            context.SetService(slot);
            context.SetService<IInformationLine>(slot);
        }
        slot.Value = informer;
    }

    private sealed class Slot : IInformationLine
    {
        public VX_UIInformer? Value;

        public void Info(string text)
        {
            if (Value != null && !Value.IsDestroyed && !Value.SceneObject.IsDestroyed) Value.Info(text);
        }
    }
}
