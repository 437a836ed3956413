/*
 * Builds request addresses against one base address and sends them through a single HttpClient
 * shared by all instances. For turns a typed address into a client, or null when it is unusable.
 * Network failures, timeouts and unreadable JSON don't reach the caller as exceptions: a submit
 * turns them into a refused reply, the two reads into null.
 */
using System.Globalization;
using System.Net.Http.Json;
using Sideways.Game.Replays;

namespace Sideways.Game.Boards;

/// <summary>
/// The game's side of the online boards: submits a run's replay, reads a board, downloads an entry's replay. Every
/// call runs in the background and has a timeout; a service that cannot be reached is a message, never a hang.
/// </summary>
public sealed class BoardClient
{
    private static readonly HttpClient Http = new(new SocketsHttpHandler { ConnectTimeout = TimeSpan.FromSeconds(5), AllowAutoRedirect = false })
    {
        // Limits the whole call, body included; running out surfaces as TaskCanceledException,
        // which each method below catches.
        Timeout = TimeSpan.FromSeconds(60),
    };

    public BoardClient(Uri baseAddress) => BaseAddress = baseAddress;

    public Uri BaseAddress { get; }

    /// <summary>The service for "host:port" or an http address; null for anything else.</summary>
    public static BoardClient? For(string? address)
    {
        if (string.IsNullOrWhiteSpace(address)) return null;
        // Without a scheme, "localhost:5000" would parse as a URI whose scheme is "localhost" and
        // be rejected below.
        if (!address.Contains("://", StringComparison.Ordinal)) address = "http://" + address;
        return Uri.TryCreate(address, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            ? new BoardClient(uri) : null;
    }

    public async Task<SubmitReply> SubmitAsync(string playerId, string nickname, float score, byte[] replay)
    {
        var url = $"submit?player={Uri.EscapeDataString(playerId)}&name={Uri.EscapeDataString(nickname)}"
            + $"&score={score.ToString(CultureInfo.InvariantCulture)}";
        try
        {
            using var content = new ByteArrayContent(replay);
            using var reply = await Http.PostAsync(new Uri(BaseAddress, url), content).ConfigureAwait(false);
            // The status code is not checked, so an error reply with a JSON body still reaches the
            // caller as a SubmitReply.
            return await reply.Content.ReadFromJsonAsync<SubmitReply>(BoardWire.Options).ConfigureAwait(false)
                ?? BoardWire.Refused("the boards answered nothing");
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or System.Text.Json.JsonException or NotSupportedException)
        {
            return BoardWire.Refused($"the online boards cannot be reached ({e.GetType().Name})");
        }
    }

    public async Task<BoardView?> ViewAsync(string board, string playerId)
    {
        try
        {
            // Unlike the submit, a non-2xx status throws HttpRequestException here and ends as
            // null.
            return await Http.GetFromJsonAsync<BoardView>(new Uri(BaseAddress, $"board?board={Uri.EscapeDataString(board)}&player={Uri.EscapeDataString(playerId)}"),
                BoardWire.Options).ConfigureAwait(false);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or System.Text.Json.JsonException or NotSupportedException)
        {
            return null;
        }
    }

    public async Task<byte[]?> ReplayAsync(string board, string key)
    {
        try
        {
            var bytes = await Http.GetByteArrayAsync(new Uri(BaseAddress, $"replay?board={Uri.EscapeDataString(board)}&key={Uri.EscapeDataString(key)}")).ConfigureAwait(false);
            // Exactly 65,536 bytes passes; one more gives null, which callers can't tell from a
            // failed download.
            return bytes.Length <= BoardRules.MaxReplayBytes ? bytes : null;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
        {
            return null;
        }
    }
}
