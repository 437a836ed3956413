/*
 * Runs an HttpListener on a loopback port of its own so tests can exercise HTTP code over a real
 * socket. The constructor picks the port and starts the accept loop, which hands each request to
 * its own task, so a delayed reply does not hold up the next. Tests set the shared reply and read
 * the request count and last path; disposal cancels pending delays and ends the loop.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Sideways.Game.Tests.Services;

/// <summary>A real HTTP server on loopback that answers every request with what <see cref="Answer"/> says.</summary>
public sealed class StatusServer : IDisposable
{
    public sealed record Reply(int Status, string Body = "", string? Location = null, TimeSpan Delay = default);

    private readonly HttpListener _listener = new();
    private readonly CancellationTokenSource _stop = new();

    public StatusServer()
    {
        // Binding to port 0 makes the system choose a free port, which the listener prefix then
        // needs as a concrete number.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        Port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        _listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
        _listener.Start();
        _ = Task.Run(Serve);
    }

    public int Port { get; }
    public string BaseAddress => $"http://127.0.0.1:{Port}";
    public volatile Reply Answer = new(200, "{}");
    public int Requests;
    public string? LastPath;

    private async Task Serve()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext ctx;
            try { ctx = await _listener.GetContextAsync(); }
            catch (Exception) { return; }
            _ = Task.Run(async () =>
            {
                // Counted before the delay, so a request whose client gives up waiting still
                // counts.
                Interlocked.Increment(ref Requests);
                LastPath = ctx.Request.Url?.AbsolutePath;
                // Read once, so a test that swaps the reply mid-request cannot mix two replies.
                var reply = Answer;
                try
                {
                    if (reply.Delay > TimeSpan.Zero) await Task.Delay(reply.Delay, _stop.Token);
                    ctx.Response.StatusCode = reply.Status;
                    if (reply.Location != null) ctx.Response.RedirectLocation = reply.Location;
                    var bytes = Encoding.UTF8.GetBytes(reply.Body);
                    ctx.Response.ContentType = "application/json";
                    await ctx.Response.OutputStream.WriteAsync(bytes);
                    ctx.Response.Close();
                }
                catch (Exception) { }
            });
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        try { _listener.Stop(); } catch (ObjectDisposedException) { }
        _listener.Close();
    }
}
