/*
 * Shows the round-trip time in a Text on the same object. A routine started in OnStart calls
 * UpdateText after each one-second wait, so the first value appears a second after the start.
 */
using System.Collections;
using Sideways.Engine;
using Sideways.Engine.UI;

namespace Sideways.Game.Net;

/// <summary>The round-trip time to the server, refreshed once a second while in a room ("87 Ms").</summary>
public sealed class VX_LatencyText : Component
{
    private static readonly WaitSeconds Second = new(1f);
    private Text? text;
    private int _shown = -1;

    protected override void OnStart()
    {
        text = GetComponent<Text>();
        if (text != null) text.Content = "";
        StartRoutine(Repeat());
    }

    private IEnumerator Repeat()
    {
        while (true)
        {
            yield return Second;
            UpdateText();
        }
    }

    public void UpdateText()
    {
        if (text == null) return;
        var client = (Context.GetService<Platform.INetworkSession>() as OnlineNetworkSession)?.Client;
        if (client == null || !client.IsConnectedAndReady || !client.InRoom)
        {
            text.Content = "";
            // Forgets the last value, so rejoining with the same time, say 87, writes the text
            // again instead of leaving it blank.
            _shown = -1;
            return;
        }
        int rtt = client.RoundTripTime;
        if (rtt == _shown) return;
        _shown = rtt;
        text.Content = rtt + " Ms";
    }
}
