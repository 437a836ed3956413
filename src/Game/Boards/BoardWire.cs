using System.Text.Json;

namespace Sideways.Game.Boards;

/// <summary>The answer to a submitted run: listed (rank on its board) or refused, with the line the player reads.</summary>
public sealed record SubmitReply(bool Accepted, string Message, string? Board, int Rank, float Score);

/// <summary>The JSON the board service and the game exchange.</summary>
public static class BoardWire
{
    public static readonly JsonSerializerOptions Options = new(JsonSerializerDefaults.Web);

    public static SubmitReply Refused(string why) => new(false, why, null, 0, 0f);
}

/// <summary>Where the game looks for the board service when nothing says otherwise.</summary>
public static class BoardDefaults
{
    public const int Port = 27016;
}
