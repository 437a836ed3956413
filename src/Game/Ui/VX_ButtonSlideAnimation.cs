using System.Numerics;
using Sideways.Engine;
using Sideways.Engine.Audio;
using Sideways.Engine.UI;
using Sideways.Game.Core;
using Sideways.Game.Options;
using Sideways.Game.Platform;
using Camera = Sideways.Engine.Rendering.Camera;

namespace Sideways.Game.Ui;

/// <summary>
/// Slides a UI element from far off into its designed place, with the slide sound, on real time (it runs while the
/// game is paused). A slide can wait for another to end (<see cref="playWhenThisEnds"/>), so elements arrive one
/// after another; a slide that carries a <see cref="VX_CountAnimation"/> starts the count on arrival and ends only
/// when the count has.
/// </summary>
public sealed class VX_ButtonSlideAnimation : Component
{
    public enum SlideFrom
    {
        Left = 0,
        Right = 1,
        Top = 2,
        Buttom = 3,
    }

    /// <summary>Distance below which the element snaps into place.</summary>
    public const float ArrivalDistance = 0.05f;

    public SlideFrom slideFrom = SlideFrom.Left;
    public float speed = 5000f;
    public bool actWhenEnabled;
    public bool playSound = true;
    public RectTransform? getRect;
    public Vector2 originalPosition;
    public bool actNow;
    public bool endedAnimation;
    public VX_ButtonSlideAnimation? playWhenThisEnds;
    public AudioSource? slidingAudioSource;

    private bool _arrived;
    private VX_CountAnimation? _count;

    /// <summary>Arms the slide. Reached by name ("Animate") through a message to the results panel.</summary>
    public void Animate() => actNow = true;

    /// <summary>The anchored position the element starts from: absolute, not relative to the designed place.</summary>
    public static Vector2 StartPosition(SlideFrom from, Vector2 designed) => from switch
    {
        SlideFrom.Left => new Vector2(-2000f, designed.Y),
        SlideFrom.Right => new Vector2(2000f, designed.Y),
        SlideFrom.Top => new Vector2(designed.X, 500f),
        SlideFrom.Buttom => new Vector2(designed.X, -500f),
        _ => designed,
    };

    protected override void OnCreated()
    {
        getRect = GetComponent<RectTransform>();
        if (getRect != null) originalPosition = getRect.AnchoredPosition;
    }

    protected override void OnStart() => MoveToStart();

    protected override void OnEnabled()
    {
        if (!actWhenEnabled) return;
        MoveToStart();
        actNow = true;
        endedAnimation = false;
        _arrived = false;
    }

    private void MoveToStart()
    {
        if (getRect != null) getRect.AnchoredPosition = StartPosition(slideFrom, originalPosition);
    }

    protected override void OnUpdate()
    {
        if (!actNow || endedAnimation) return;
        if (!playWhenThisEnds.IsMissing() && !playWhenThisEnds!.endedAnimation) return;
        if (getRect == null) return;

        if (_arrived)
        {
            // In place; only the count is still running. A count that has ended (or gone) releases the slide.
            if (_count.IsMissing() || _count!.endedAnimation) End();
            return;
        }

        if (slidingAudioSource.IsMissing()) slidingAudioSource = CreateSlideSound();
        var position = MoveTowards(getRect.AnchoredPosition, originalPosition, speed * Clock.UnscaledDeltaTime);
        getRect.AnchoredPosition = position;
        if (Vector2.Distance(position, originalPosition) >= ArrivalDistance) return;

        if (!slidingAudioSource.IsMissing() && slidingAudioSource!.IsPlaying && playSound) slidingAudioSource.Stop();
        getRect.AnchoredPosition = originalPosition;
        _arrived = true;
        _count = GetComponentInChildren<VX_CountAnimation>();
        if (_count != null && !_count.endedAnimation)
        {
            if (!_count.actNow) _count.actNow = true;
            return;
        }
        End();
    }

    private void End()
    {
        endedAnimation = true;
        if (!actWhenEnabled) Enabled = false;
    }

    // A flat one-shot on the main camera, whatever playSound says (it only decides whether arrival cuts it short).
    private AudioSource? CreateSlideSound()
    {
        var clip = GameSounds.Get(Context, VX_Settings.For(Context).labelSlideAudioClip);
        if (clip == null) return null;
        var host = Camera.MainOf(Context)?.SceneObject ?? SceneObject;
        return VX_CreateAudioSource.NewAudioSource(host, clip.Name, 0f, 0f, 1f, clip, loop: false, playNow: true, destroyAfterFinished: true);
    }

    private static Vector2 MoveTowards(Vector2 current, Vector2 target, float maxDelta)
    {
        var delta = target - current;
        float distance = delta.Length();
        if (distance <= maxDelta || distance == 0f) return target;
        return current + delta / distance * maxDelta;
    }
}
