using Sideways.Network.Diagnostics;

namespace Sideways.Server.Tests.Support;

/// <summary>The project's lossy relay under the name these tests know it by.</summary>
public sealed class LossyUdpProxy(int serverPort, double loss, int oneWayDelayMs, int jitterMs)
    : LossyUdpRelay(serverPort, loss, oneWayDelayMs, jitterMs);
