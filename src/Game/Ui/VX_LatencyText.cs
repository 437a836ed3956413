using Sideways.Engine;
using Sideways.Engine.UI;

namespace Sideways.Game.Ui;

/// <summary>
/// The round-trip time to the server while in a room ("87 Ms"), refreshed once a second; the moment the server falls
/// silent it says so instead and the round trip shows as unknown.
/// </summary>
public sealed class VX_LatencyText : Component
{
    public const string TroubleText = "Connection trouble: ? Ms";
    public const string UnknownText = "? Ms";

    private Text? text;
    private int _shown = -1;
    private int _mode = -1; // 0 hidden, 1 round trip, 2 unknown, 3 trouble
    private float _nextRefresh;

    protected override void OnStart()
    {
        text = GetComponent<Text>();
        if (text != null) text.Content = "";
    }

    protected override void OnUpdate()
    {
        // The figure changes once a second at most; a change of trouble shows at once.
        if (Mode() == _mode && Clock.UnscaledTime < _nextRefresh) return;
        _nextRefresh = Clock.UnscaledTime + 1f;
        UpdateText();
    }

    private Platform.IConnectionStatus? Client() => Context.GetService<Platform.INetworkSession>() as Platform.IConnectionStatus;

    private int Mode()
    {
        var c = Client();
        if (c == null || !c.InRoomAndReady) return 0;
        if (c.ConnectionTroubled) return 3;
        return c.RoundTripKnown ? 1 : 2;
    }

    public void UpdateText()
    {
        if (text == null) return;
        int mode = Mode();
        int rtt = Client()?.RoundTripMs ?? 0;
        if (mode == _mode && (mode != 1 || rtt == _shown)) return;
        _mode = mode;
        _shown = rtt;
        text.Content = mode switch
        {
            1 => rtt + " Ms",
            2 => UnknownText,
            3 => TroubleText,
            _ => "",
        };
    }
}
