using System.Globalization;
using System.Numerics;
using Sideways.Engine;
using Sideways.Engine.UI;

namespace Sideways.Game.Ui;

/// <summary>
/// Reacts whenever another component changes a label's text: plays the label's animation, tints it (a fixed colour,
/// or red when its number went down), shakes it, and fades the tint back to the label's own colour.
/// </summary>
public sealed class VX_AnimateTextOnChange : Component
{
    public Text? text;
    public Animation? anim;
    public bool changeColorOnChange;
    public bool changeColorToRedOnLowerValue;
    public bool permanent;
    public bool shake;
    public bool shakeOnEnable;
    public bool shakeOnColorChange;
    public float damageTime = 0.1f;
    public float shakeRange = 20f;
    public Color color = Color.White;
    public Color defColor = Color.White;
    public string oldText = "";
    public Color oldColor = Color.White;
    public Vector3 orgPosition;
    public Quaternion orgRotation = Quaternion.Identity;

    private static readonly Color Red = new(1f, 0f, 0f, 1f);

    protected override void OnCreated()
    {
        text = GetComponent<Text>();
        anim = GetComponent<Animation>();
        if (text == null) return;
        defColor = text.Color;
        oldColor = text.Color;
        oldText = text.Content;
    }

    protected override void OnStart()
    {
        orgPosition = Transform.LocalPosition;
        orgRotation = Transform.LocalRotation;
        if (shakeOnEnable) Shake();
    }

    // Time into each running shake (several may run at once); stepped in the frame it starts and each frame after,
    // without a routine: a score label shakes at every drift, and starting a routine allocates.
    private readonly float[] _shakes = new float[4];
    private readonly long[] _shakeFrames = new long[4];
    private int _shakeCount;

    /// <summary>Starts one shake (several may run at once; a fifth waits for none and is dropped).</summary>
    public void Shake()
    {
        if (_shakeCount == _shakes.Length) return;
        _shakes[_shakeCount] = 0f;
        _shakeFrames[_shakeCount] = Clock.FrameCount;
        StepShake(_shakeCount++);
    }

    protected override void OnDisabled() => _shakeCount = 0;

    protected override void OnLateUpdate()
    {
        for (int i = _shakeCount - 1; i >= 0; i--)
            if (_shakeFrames[i] != Clock.FrameCount) StepShake(i); // a shake's first frame was stepped as it started
    }

    // One frame of a shake: a jolt towards a random point near the rest position; back to rest when it is over.
    private void StepShake(int i)
    {
        if (!(_shakes[i] < damageTime))
        {
            Transform.LocalPosition = orgPosition;
            Transform.LocalRotation = orgRotation;
            _shakeCount--;
            _shakes[i] = _shakes[_shakeCount];
            _shakeFrames[i] = _shakeFrames[_shakeCount];
            return;
        }
        _shakes[i] += Clock.DeltaTime;
        float half = shakeRange * 0.5f;
        var target = orgPosition + new Vector3(
            Random.Shared.NextSingle() * shakeRange - half,
            Random.Shared.NextSingle() * shakeRange - half,
            Random.Shared.NextSingle() * shakeRange - half);
        float k = Math.Clamp(Clock.DeltaTime * 50f, 0f, 1f);
        Transform.LocalPosition = Vector3.Lerp(Transform.LocalPosition, target, k);
    }

    protected override void OnUpdate()
    {
        if (text == null) return;
        if (Clock.Time < 1f)
        {
            // The colour the label has when the game has run a second becomes the one to fade back to.
            defColor = text.Color;
        }
        else
        {
            var content = text.Content;
            if (!string.Equals(content, oldText, StringComparison.Ordinal))
            {
                if (anim != null && !anim.IsPlaying()) anim.Play();
                if (changeColorToRedOnLowerValue)
                {
                    if (ParseOrZero(content) < ParseOrZero(oldText)) text.Color = Red;
                }
                else if (changeColorOnChange)
                {
                    text.Color = color;
                }
                if (shake) Shake();
            }
            else if (anim != null && !anim.IsPlaying() && !permanent)
            {
                float k = Math.Clamp(Clock.DeltaTime * 10f, 0f, 1f);
                text.Color = Color.Lerp(text.Color, defColor, k);
            }

            if (shakeOnColorChange && DistanceSquared(oldColor, text.Color) >= 1e-10f) Shake();
        }
        oldText = text.Content;
        oldColor = text.Color;
    }

    /// <summary>A label's number, or 0 for a label that is not one.</summary>
    public static float ParseOrZero(string? s) =>
        float.TryParse(s, NumberStyles.Number, CultureInfo.CurrentCulture, out float v) && float.IsFinite(v) ? v : 0f;

    private static float DistanceSquared(Color a, Color b)
    {
        float dr = a.r - b.r, dg = a.g - b.g, db = a.b - b.b, da = a.a - b.a;
        return dr * dr + dg * dg + db * db + da * da;
    }
}
