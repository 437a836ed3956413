/*
 * Measures what one call to RoomClient.Service costs while two clients share a room over loopback
 * UDP. Run starts the service, takes both clients through connecting, entering the room and
 * instantiating a car, and pumps them between stages with PumpUntil. After a warm-up it times
 * client a alone, while b is pumped too so that traffic keeps flowing. Factory attaches a Car to
 * each created view, and Car supplies and consumes the streamed values.
 */
using System.Diagnostics;
using System.Numerics;
using Sideways.Network.Client;
using Sideways.Network.Transport;
using Sideways.Protocol;
using Sideways.Server;

/// <summary>
/// The room client's frame pump in steady state: two players in a room over loopback UDP, each streaming a car
/// (200-byte block at 10 Hz), the pump run at 60 frames a second. Prints the pump's cost and the bytes it allocates
/// per frame on the game's thread.
/// Args: [--seconds 5]
/// </summary>
public static class NetClientBench
{
    public static void Run(string[] args)
    {
        int i = Array.IndexOf(args, "--seconds");
        int seconds = i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out int s) ? s : 5;
        using var log = new ServerLog(null);
        // Port 0 lets the system pick a free port, so the clients take the real one from
        // service.Port.
        using var service = RoomService.StartUdp(new ServerSettings { Port = 0 }, log, loopbackOnly: true);
        var a = NewClient("Alice", service.Port);
        var b = NewClient("Bob", service.Port);
        // Services both clients until the condition holds, or for five seconds at most.
        void PumpUntil(Func<bool> done)
        {
            var clock = Stopwatch.StartNew();
            while (!done() && clock.ElapsedMilliseconds < 5000) { a.Service(); b.Service(); Thread.Sleep(1); }
        }
        a.ConnectUsingSettings();
        b.ConnectUsingSettings();
        PumpUntil(() => a.IsConnectedAndReady && b.IsConnectedAndReady);
        a.CreateRoom("bench", new RoomOptions());
        PumpUntil(() => a.InRoom);
        // Joined by name, so the room has to exist first; hence the wait for a to be inside it.
        b.JoinRoom("bench");
        PumpUntil(() => b.InRoom);
        a.Instantiate("Player Cars/Bench", Vector3.Zero, Quaternion.Identity);
        b.Instantiate("Player Cars/Bench", Vector3.Zero, Quaternion.Identity);
        // Each client must hold its own car and the other's before streaming in both directions
        // can be measured.
        PumpUntil(() => a.Views.Count == 2 && b.Views.Count == 2);

        // Warm up, then measure the pump of one player as the game's frame loop would run it.
        var warm = Stopwatch.StartNew();
        while (warm.ElapsedMilliseconds < 1000) { a.Service(); b.Service(); Thread.Sleep(16); }
        int frames = seconds * 60;
        long ticks = 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < frames; f++)
        {
            long t0 = Stopwatch.GetTimestamp();
            a.Service();
            // Only a's pump is inside the timestamps; b's pump and the sleep are left out.
            ticks += Stopwatch.GetTimestamp() - t0;
            b.Service();
            Thread.Sleep(16);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Both clients allocate on this thread, so the byte count is halved, whereas the ticks
        // belong to a alone.
        Console.WriteLine($"client pump: {ticks * 1e6 / Stopwatch.Frequency / frames:F1} µs per frame, {(double)allocated / frames / 2:F1} bytes allocated per frame per client ({frames} frames)");
        a.Dispose();
        b.Dispose();
    }

    private static RoomClient NewClient(string nick, int port)
    {
        var client = new RoomClient(new UdpClientTransport(), new ClientSettings { Server = new RegionEndpoint("local", "127.0.0.1", port) }) { NickName = nick };
        client.ObjectFactory = new Factory();
        return client;
    }

    private sealed class Factory : INetworkObjectFactory
    {
        public bool Create(NetworkView view, Vector3 position, Quaternion rotation)
        {
            view.Observers.Add(new Car());
            return true;
        }

        public void Destroy(NetworkView view) { }
    }

    private sealed class Car : INetworkObserver
    {
        private float _t;

        public void OnSerialize(StateStream s)
        {
            if (s.IsWriting)
            {
                // Changes the floats on each write, so successive blocks are not identical.
                _t += 0.1f;
                s.SendNext(new Vector3(_t, 0, 0)); s.SendNext(Quaternion.Identity); s.SendNext(Vector3.UnitX);
                // With the 10 floats above, the block has 21 floats, 27 ints and 8 bools: 48 × 4 +
                // 8 = 200 bytes, counting values only.
                for (int i = 0; i < 11; i++) s.SendNext(_t);
                s.SendNext(3); s.SendNext(1);
                for (int i = 0; i < 8; i++) s.SendNext(true);
                for (int i = 0; i < 25; i++) s.SendNext(i);
                return;
            }
            // Reads must mirror the writes in type, count and order; the values are dropped.
            s.ReceiveVector3(); s.ReceiveQuaternion(); s.ReceiveVector3();
            for (int i = 0; i < 11; i++) s.ReceiveFloat();
            s.ReceiveInt(); s.ReceiveInt();
            for (int i = 0; i < 8; i++) s.ReceiveBool();
            for (int i = 0; i < 25; i++) s.ReceiveInt();
        }
    }
}
