using Sideways.Engine;
using Sideways.Engine.Audio;
using Sideways.Engine.Physics;
using Sideways.Game.Core;
using Sideways.Game.Options;
using Sideways.Game.Platform;
using Sideways.Vehicle;

namespace Sideways.Game.Content.Sounds;

/// <summary>
/// What a car's knocks sound like, by how hard it hit and what: a soft tap for a cone or tyre stack, a thump for a
/// barrier or another car, the crash set for a hard hit. The strongest hit of a frame plays, once; a crash that the
/// drift scoring already played for a wiped drift is not doubled.
/// </summary>
public sealed class CollisionSounds : Component
{
    /// <summary>Impact (m/s along the contact normal) from which a hit is heard at all, and from which it is a crash.</summary>
    public const float TapImpact = 0.8f, ThumpImpact = 1.5f, CrashImpact = 9f;

    /// <summary>Name of the one-shot objects made for the hits.</summary>
    public const string SoundName = "Impact SFX";

    private enum Kind { None, Tap, Thump, Crash }

    private Kind _pending;
    private float _pendingImpact;
    private float _quietUntil;

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.ContactCount == 0) return;
        float impact = VX_PlayerManager.ImpactStrength(collision.GetContact(0).Normal, Transform.Up, collision.RelativeVelocity);
        Register(impact, IsLoose(collision));
    }

    /// <summary>Takes a hit of this strength against a loose prop or something fixed; the frame's strongest one plays.</summary>
    internal void Register(float impact, bool loose)
    {
        var kind = Classify(impact, loose);
        if (kind == Kind.None) return;
        if (kind > _pending || (kind == _pending && impact > _pendingImpact))
        {
            _pending = kind;
            _pendingImpact = impact;
        }
    }

    protected override void OnLateUpdate()
    {
        var kind = _pending;
        float impact = _pendingImpact;
        _pending = Kind.None;
        _pendingImpact = 0f;
        if (kind == Kind.None || (float)Clock.Time < _quietUntil) return;
        // The wiped-drift crash is already sounding: nothing on top of it.
        if (kind != Kind.Tap && Transform.Find(VX_CreateAudioSource.ContainerName + "/" + VX_PlayerManager.CrashSoundName) != null) return;

        var bank = GameSounds.Bank(Context);
        AudioClip clip;
        float volume;
        switch (kind)
        {
            case Kind.Tap:
                clip = bank.ConeTap;
                volume = Math.Clamp(impact / 8f, 0.3f, 0.9f);
                break;
            case Kind.Thump:
                clip = bank.BarrierThump;
                volume = Math.Clamp(impact / CrashImpact, 0.3f, 1f);
                break;
            default:
                clip = bank.Crash(1 + Random.Shared.Next(3));
                volume = Math.Clamp(impact / 18f, 0.7f, 1f);
                break;
        }
        var source = VX_CreateAudioSource.NewAudioSource(GameSounds.EffectsGroup(Context, GameSounds.ImpactsGroup), SceneObject,
            SoundName, 6f, 120f, volume, clip, loop: false, playNow: true, destroyAfterFinished: true);
        // Mostly at the car, a little of the room: heard clearly from the chase camera.
        source.SpatialBlend = 0.6f;
        if (kind == Kind.Tap) source.Pitch = 1f + 0.15f * (float)Random.Shared.NextDouble();
        _quietUntil = (float)Clock.Time + (kind == Kind.Tap ? 0.06f : 0.2f);
    }

    // Loose props (cones, tyre stacks, light bodies) tap; anything fixed or heavy (barriers, walls, cars) thumps.
    private static bool IsLoose(Collision collision)
    {
        var other = collision.SceneObject;
        return other.GetComponent<VX_Prop>() != null ||
               (collision.Rigidbody is { IsKinematic: false } body && body.Mass < 150f && other.GetComponentInParent<KMTV_CarController>() == null);
    }

    private static Kind Classify(float impact, bool loose)
    {
        if (!(impact >= 0f)) return Kind.None;
        if (loose) return impact >= TapImpact ? Kind.Tap : Kind.None;
        if (impact >= CrashImpact) return Kind.Crash;
        return impact >= ThumpImpact ? Kind.Thump : Kind.None;
    }
}
