namespace Sideways.Server.Rooms;

/// <summary>A buffered call or an instantiation kept for players who join later, as the bytes they will receive.</summary>
public sealed record CachedEvent(int Author, int ViewId, bool IsInstantiation, byte[] Message);
