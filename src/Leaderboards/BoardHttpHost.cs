/*
 * Answers leaderboard requests over HTTP and leaves the rules and storage to the board service.
 * The constructor opens the listener and starts one accept loop, which hands each request to a
 * task of its own. That task picks a branch by path and method, and closes the response however
 * the branch ends. Submissions wait there for the service's verdict, while boards and replays are
 * read straight from its store. Disposing stops the listener, which in turn ends the loop.
 */
using System.Globalization;
using System.Net;
using System.Text.Json;
using Sideways.Game.Boards;

namespace Sideways.Leaderboards;

/// <summary>
/// The boards over plain HTTP (a small endpoint of its own beside the room service's UDP protocol, since a replay is
/// tens of kilobytes and the two run in different processes):
/// <c>POST /submit?player=ID&amp;name=NICK&amp;score=SCORE</c> (the score as the shortest text that reads back to the same float) with the replay as the body answers
/// <see cref="SubmitReply"/> JSON once the run was verified; <c>GET /board?board=B&amp;player=ID</c> answers the
/// board around the player; <c>GET /replay?board=B&amp;key=K</c> answers an entry's replay.
/// </summary>
public sealed class BoardHttpHost : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly BoardService _service;
    private readonly Task _loop;

    public BoardHttpHost(BoardService service, string host, int port)
    {
        _service = service;
        _listener.Prefixes.Add($"http://{host}:{port.ToString(CultureInfo.InvariantCulture)}/");
        _listener.Start();
        // Started after the listener, because the loop runs only while it is listening and would
        // otherwise end at once.
        _loop = Task.Run(Loop);
    }

    private async Task Loop()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext ctx;
            // Stopping or closing the listener makes the pending accept throw, so these exceptions
            // are the loop's way out at shutdown.
            try { ctx = await _listener.GetContextAsync().ConfigureAwait(false); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            // Not awaited, so a submission waiting for its verification does not hold up the next
            // caller.
            _ = Task.Run(() => Serve(ctx));
        }
    }

    private async Task Serve(HttpListenerContext ctx)
    {
        var req = ctx.Request;
        var res = ctx.Response;
        try
        {
            var q = req.QueryString;
            switch (req.Url?.AbsolutePath)
            {
                // The method is part of the match: a GET to this path falls through to the default
                // and gets 404.
                case "/submit" when req.HttpMethod == "POST":
                {
                    var body = await ReadBody(req).ConfigureAwait(false);
                    if (body == null)
                    {
                        await Json(res, 413, BoardWire.Refused($"the replay is larger than {BoardRules.MaxReplayBytes / 1024} KB")).ConfigureAwait(false);
                        return;
                    }
                    // Culture-invariant, exponents allowed: "1.5E+3" reads as 1500 on any machine.
                    // A missing score is null, which fails to parse.
                    if (!float.TryParse(q["score"], NumberStyles.Float, CultureInfo.InvariantCulture, out float claimed))
                    {
                        await Json(res, 400, BoardWire.Refused("the submission names no score")).ConfigureAwait(false);
                        return;
                    }
                    // A missing player or name becomes empty text, which the service refuses with
                    // a reason the player can read.
                    var outcome = await _service.SubmitAsync(new Submission(q["player"] ?? "", q["name"] ?? "", claimed, body),
                        req.RemoteEndPoint?.Address.ToString()).ConfigureAwait(false);
                    // A refused run is also answered with 200; the caller tells it apart by the
                    // accepted flag and message.
                    await Json(res, 200, new SubmitReply(outcome.Accepted, outcome.Message, outcome.Board, outcome.Rank, outcome.Score)).ConfigureAwait(false);
                    return;
                }
                case "/board" when req.HttpMethod == "GET":
                {
                    var board = q["board"];
                    if (!BoardRules.IsKnownBoard(board))
                    {
                        res.StatusCode = 404;
                        break;
                    }
                    // Lowercased because the service lowercases player ids before it lists a run.
                    await Json(res, 200, _service.Store.View(board!, q["player"]?.ToLowerInvariant())).ConfigureAwait(false);
                    return;
                }
                case "/replay" when req.HttpMethod == "GET":
                {
                    var board = q["board"];
                    var bytes = BoardRules.IsKnownBoard(board) ? _service.Store.Replay(board!, q["key"] ?? "") : null;
                    if (bytes == null)
                    {
                        res.StatusCode = 404;
                        break;
                    }
                    res.ContentType = "application/octet-stream";
                    res.ContentLength64 = bytes.Length;
                    await res.OutputStream.WriteAsync(bytes).ConfigureAwait(false);
                    break;
                }
                default:
                    res.StatusCode = 404;
                    break;
            }
        }
        catch (Exception e) when (e is HttpListenerException or IOException or ObjectDisposedException)
        {
            // The caller went away; nothing to answer.
        }
        finally
        {
            try { res.Close(); } catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { }
        }
    }

    // The body, or null when it is larger than a board takes (read no further than that).
    private static async Task<byte[]?> ReadBody(HttpListenerRequest req)
    {
        // A body sent without a length reports -1 and passes here, so the loop below has to
        // enforce the limit too.
        if (req.ContentLength64 > BoardRules.MaxReplayBytes) return null;
        // The one spare byte tells a body of exactly the limit, which is returned, from a longer
        // one, which fills the buffer and gives null.
        var buffer = new byte[BoardRules.MaxReplayBytes + 1];
        int n = 0;
        while (n < buffer.Length)
        {
            // One read may bring only part of the body; zero marks its end.
            int read = await req.InputStream.ReadAsync(buffer.AsMemory(n)).ConfigureAwait(false);
            if (read == 0) break;
            n += read;
        }
        return n > BoardRules.MaxReplayBytes ? null : buffer[..n];
    }

    private static async Task Json<T>(HttpListenerResponse res, int status, T value)
    {
        // Status and headers are set before the first body byte, since they can't change once
        // sending has begun.
        res.StatusCode = status;
        res.ContentType = "application/json";
        var bytes = JsonSerializer.SerializeToUtf8Bytes(value, BoardWire.Options);
        res.ContentLength64 = bytes.Length;
        await res.OutputStream.WriteAsync(bytes).ConfigureAwait(false);
    }

    public void Dispose()
    {
        _listener.Stop();
        _listener.Close();
        // Waits at most five seconds, for the accept loop only; the board service is not disposed
        // here.
        try { _loop.Wait(TimeSpan.FromSeconds(5)); } catch (AggregateException) { }
    }
}
