using System.Net;
using System.Net.Sockets;

namespace Sideways.Server.Tests.Support;

/// <summary>Loopback ports nothing is listening on at the moment of asking, for servers the tests and benches start.</summary>
internal static class FreePorts
{
    public static int Tcp()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    public static int Udp()
    {
        using var probe = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)probe.Client.LocalEndPoint!).Port;
    }
}
