using System.Net;
using System.Text;
using Sideways.Engine.Logging;

namespace Sideways.Engine.Web;

/// <summary>
/// One HTTP GET that runs in the background and finishes on the main thread: wait for <see cref="IsDone"/> in a
/// routine (<c>yield return new WaitUntil(() =&gt; request.IsDone)</c>), then read <see cref="Result"/> and
/// <see cref="Text"/>. Only http and https addresses are fetched; redirects are followed to http(s) only, at most
/// five times; the body is capped at <see cref="MaxBodyBytes"/>; the whole request has a timeout.
/// </summary>
public sealed class WebRequest
{
    /// <summary>The longest body read; a longer reply is a <see cref="WebRequestResult.ProtocolError"/>.</summary>
    public const int MaxBodyBytes = 1 << 20;

    /// <summary>Redirects followed at most.</summary>
    public const int MaxRedirects = 5;

    /// <summary>The timeout when none is given.</summary>
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(10);

    private static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        // Redirects are followed here, so that each hop's address is checked before it is fetched.
        AllowAutoRedirect = false,
        ConnectTimeout = TimeSpan.FromSeconds(10),
        AutomaticDecompression = DecompressionMethods.All,
    })
    {
        // Each request carries its own timeout.
        Timeout = Timeout.InfiniteTimeSpan,
    };

    private WebRequest(string url) => Url = url;

    public string Url { get; }
    public bool IsDone { get; private set; }
    public WebRequestResult Result { get; private set; } = WebRequestResult.InProgress;

    /// <summary>The HTTP status of the reply, 0 when there was none.</summary>
    public int StatusCode { get; private set; }

    /// <summary>The reply body as UTF-8 text ("" until done or without a reply).</summary>
    public string Text { get; private set; } = "";

    /// <summary>Why the request did not succeed, or null.</summary>
    public string? Error { get; private set; }

    /// <summary>Raised on the main thread when the request is done.</summary>
    public event Action<WebRequest>? Completed;

    /// <summary>Starts a GET of <paramref name="url"/> for the game <paramref name="context"/>; it completes on that game's main thread.</summary>
    public static WebRequest Get(GameContext context, string url, TimeSpan? timeout = null)
    {
        ArgumentNullException.ThrowIfNull(context);
        var request = new WebRequest(url ?? "");
        var queue = MainThreadQueue.Of(context);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            request.Finish(WebRequestResult.ConnectionError, 0, "", "only http and https addresses can be fetched");
            return request;
        }
        _ = request.RunAsync(uri, timeout ?? DefaultTimeout, queue);
        return request;
    }

    private async Task RunAsync(Uri uri, TimeSpan timeout, MainThreadQueue queue)
    {
        WebRequestResult result;
        int status = 0;
        string text = "";
        string? error = null;
        using var cts = new CancellationTokenSource(timeout);
        try
        {
            var address = uri;
            for (int hop = 0; ; hop++)
            {
                using var response = await Client.GetAsync(address, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
                status = (int)response.StatusCode;
                if (status is >= 300 and < 400 && response.Headers.TryGetValues("Location", out var locations))
                {
                    var location = locations.FirstOrDefault() ?? "";
                    if (!Uri.TryCreate(address, location, out var next) || (next.Scheme != Uri.UriSchemeHttp && next.Scheme != Uri.UriSchemeHttps))
                    {
                        result = WebRequestResult.ProtocolError;
                        error = $"HTTP {status}: redirect to '{location}' not followed (not an http or https address)";
                        break;
                    }
                    if (address.Scheme == Uri.UriSchemeHttps && next.Scheme == Uri.UriSchemeHttp)
                    {
                        result = WebRequestResult.ProtocolError;
                        error = $"HTTP {status}: redirect from https to plain http not followed";
                        break;
                    }
                    if (hop >= MaxRedirects)
                    {
                        result = WebRequestResult.ProtocolError;
                        error = $"more than {MaxRedirects} redirects";
                        break;
                    }
                    address = next;
                    continue;
                }
                if (!response.IsSuccessStatusCode)
                {
                    result = WebRequestResult.ProtocolError;
                    error = $"HTTP {status} {response.ReasonPhrase}";
                    break;
                }
                var body = await ReadCappedAsync(response.Content, cts.Token).ConfigureAwait(false);
                if (body == null)
                {
                    result = WebRequestResult.ProtocolError;
                    error = $"the reply is longer than {MaxBodyBytes} bytes";
                }
                else
                {
                    result = WebRequestResult.Success;
                    text = body;
                }
                break;
            }
        }
        catch (OperationCanceledException)
        {
            result = WebRequestResult.ConnectionError;
            error = $"no answer within {timeout.TotalSeconds:0.#} s";
        }
        catch (Exception e)
        {
            // Whatever went wrong on the way, the request must finish: a caller waits on it.
            result = WebRequestResult.ConnectionError;
            error = e is HttpRequestException or IOException ? e.Message : $"{e.GetType().Name}: {e.Message}";
        }
        queue.Post(() => Finish(result, status, text, error));
    }

    private static async Task<string?> ReadCappedAsync(HttpContent content, CancellationToken token)
    {
        if (content.Headers.ContentLength > MaxBodyBytes) return null;
        await using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int read;
        while ((read = await stream.ReadAsync(chunk, token).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + read > MaxBodyBytes) return null;
            buffer.Write(chunk, 0, read);
        }
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    private void Finish(WebRequestResult result, int status, string text, string? error)
    {
        Result = result;
        StatusCode = status;
        Text = text;
        Error = error;
        IsDone = true;
        if (error != null) Log.Info("web", $"GET {Url}: {error}");
        var handlers = Completed;
        if (handlers == null) return;
        try { handlers(this); }
        catch (Exception e) { Log.Error("web", $"A web request's completion handler threw: {e}"); }
    }
}
