namespace Sideways.Network.Transport;

/// <summary>Why a connection ended, as the lobby shows it to the player.</summary>
public enum DisconnectCause
{
    None = 0,

    /// <summary>This client closed the connection.</summary>
    ClientDisconnect,

    /// <summary>No room service answered at the address.</summary>
    ServerUnreachable,

    /// <summary>The service refused the connection (wrong version, full, bad nickname); the text says why.</summary>
    ConnectionRejected,

    /// <summary>The service closed the connection (shutting down, or a rule was broken); the text says why.</summary>
    DisconnectByServer,

    /// <summary>The service stopped answering.</summary>
    Timeout,

    /// <summary>The network failed (no route, socket error).</summary>
    NetworkError,
}
