using Sideways.Engine;
using Sideways.Network.Client;
using Sideways.Vehicle.Customization;

namespace Sideways.Game.Net;

/// <summary>
/// The network view of a networked object as its components see it: put on the object when the room client gives it
/// a view, removed with it. The vehicle package asks it whose car this is.
/// </summary>
public sealed class CarNetworkView : Component, IKMTV_NetworkView, Platform.INetworkPart
{
    /// <summary>The room client's view behind this object (null once the object left the room's table).</summary>
    public NetworkView? View { get; internal set; }

    public bool IsMine => View?.IsMine ?? true;

    public int ViewId => View?.ViewId ?? 0;

    protected override void OnCloned() => View = null;

    public void Strip() => Context.Destroy(this);
}
