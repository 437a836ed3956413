/*
 * Carries a car's customization over the network as 25 values in a fixed order with no names or
 * tags. OnNetworkSerialize is the entry point: when the stream is writing it captures the
 * customizer's block and sends it through Write, otherwise it rebuilds a block with Read and hands
 * it to the customizer. Write and Read must stay mirror images, since a value is identified only
 * by its position.
 */
using Sideways.Game.Platform;
using Sideways.Vehicle.Customization;
using Sideways.Engine;

namespace Sideways.Game.Garage;

/// <summary>
/// The customization block of a car's network stream: the owner writes the 25 values of what its car shows, the
/// other players read them into their copy's loadout (see <see cref="KMTV_StreamBlock"/> for the order).
/// </summary>
public sealed class CustomizationStreamBlock : Component, INetworkStreamObserver
{
    private KMTV_Customizer? _customizer;

    public void OnNetworkSerialize(INetworkStream stream)
    {
        // Looked up on first use and again whenever the cached customizer has gone missing.
        if (_customizer.IsMissing()) _customizer = GetComponent<KMTV_Customizer>();
        // A car without a customizer still sends a full block, so the reader's count of values
        // holds.
        if (stream.IsWriting) Write(stream, _customizer?.CaptureStreamBlock() ?? Missing());
        else
        {
            // Read before the customizer is checked, so the 25 values are taken off the stream
            // even when nothing can receive them.
            var block = Read(stream);
            _customizer?.ReceiveStreamBlock(block);
        }
    }

    /// <summary>The block of a car without a customizer: every value marked missing.</summary>
    public static KMTV_StreamBlock Missing() => new()
    {
        spoiler = -1, siren = -1, decalFront = -1, decalBack = -1, decalLeft = -1, decalRight = -1,
        paint = KMTV_CustomizationLoadout.NoPaint, neon = -1, wheel = -1, engineLevel = -1, handlingLevel = -1, brakeLevel = -1,
        headlightR = -1, headlightG = -1, headlightB = -1, smokeR = -1, smokeG = -1, smokeB = -1,
        camberFront = -1, camberRear = -1, suspensionDistanceFront = -1, suspensionDistanceRear = -1,
    };

    /// <summary>
    /// The sequence is 6 whole numbers, 4 paint floats, 5 whole numbers, then 10 floats. Adding or
    /// moving a value here needs the same change in Read.
    /// </summary>
    public static void Write(INetworkStream s, in KMTV_StreamBlock b)
    {
        s.SendNext(b.spoiler);
        s.SendNext(b.siren);
        s.SendNext(b.decalFront);
        s.SendNext(b.decalBack);
        s.SendNext(b.decalLeft);
        s.SendNext(b.decalRight);
        s.SendNext(b.paint.r);
        s.SendNext(b.paint.g);
        s.SendNext(b.paint.b);
        s.SendNext(b.paint.a);
        s.SendNext(b.neon);
        s.SendNext(b.wheel);
        s.SendNext(b.engineLevel);
        s.SendNext(b.handlingLevel);
        s.SendNext(b.brakeLevel);
        s.SendNext(b.headlightR);
        s.SendNext(b.headlightG);
        s.SendNext(b.headlightB);
        s.SendNext(b.smokeR);
        s.SendNext(b.smokeG);
        s.SendNext(b.smokeB);
        s.SendNext(b.camberFront);
        s.SendNext(b.camberRear);
        s.SendNext(b.suspensionDistanceFront);
        s.SendNext(b.suspensionDistanceRear);
    }

    public static KMTV_StreamBlock Read(INetworkStream s)
    {
        // Initialisers run in the order written, so moving one of these lines changes which value
        // its field gets.
        var b = new KMTV_StreamBlock
        {
            spoiler = s.ReceiveInt(),
            siren = s.ReceiveInt(),
            decalFront = s.ReceiveInt(),
            decalBack = s.ReceiveInt(),
            decalLeft = s.ReceiveInt(),
            decalRight = s.ReceiveInt(),
        };
        // Declarators are evaluated left to right, which matches the red, green, blue, alpha order
        // of Write.
        float r = s.ReceiveFloat(), g = s.ReceiveFloat(), bl = s.ReceiveFloat(), a = s.ReceiveFloat();
        b.paint = new Color(r, g, bl, a);
        b.neon = s.ReceiveInt();
        b.wheel = s.ReceiveInt();
        b.engineLevel = s.ReceiveInt();
        b.handlingLevel = s.ReceiveInt();
        b.brakeLevel = s.ReceiveInt();
        b.headlightR = s.ReceiveFloat();
        b.headlightG = s.ReceiveFloat();
        b.headlightB = s.ReceiveFloat();
        b.smokeR = s.ReceiveFloat();
        b.smokeG = s.ReceiveFloat();
        b.smokeB = s.ReceiveFloat();
        b.camberFront = s.ReceiveFloat();
        b.camberRear = s.ReceiveFloat();
        b.suspensionDistanceFront = s.ReceiveFloat();
        b.suspensionDistanceRear = s.ReceiveFloat();
        return b;
    }

    /// <summary>
    /// Makes the clone find the customizer on its own object instead of using one carried over from
    /// the source car.
    /// </summary>
    protected override void OnCloned() => _customizer = null;
}
