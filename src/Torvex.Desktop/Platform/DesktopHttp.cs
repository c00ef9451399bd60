using Torvex.Engine;
using Torvex.Engine.Services;

namespace Torvex.Desktop.Platform;

/// <summary>
/// Form POSTs over one shared client; answers are handed back on the main thread. A reply is read
/// only up to <see cref="MaxReplyBytes"/>: the game's replies are a few kilobytes, and a far bigger
/// one (a broken or hostile server) ends as an error instead of filling memory.
/// </summary>
public sealed class DesktopHttp : IHttp
{
    public const int MaxReplyBytes = 1 << 20;
    static readonly HttpClient Client = new() { Timeout = TimeSpan.FromSeconds(30), MaxResponseContentBufferSize = MaxReplyBytes };
    Runtime? _runtime;

    public void Attach(Runtime runtime) => _runtime = runtime;

    public HttpExchange PostForm(string url, IReadOnlyList<KeyValuePair<string, string>> fields)
    {
        var exchange = new HttpExchange(url);
        var runtime = _runtime ?? throw new InvalidOperationException("The HTTP service is not attached to a runtime.");
        _ = Task.Run(async () =>
        {
            var (text, error) = await Send(url, fields).ConfigureAwait(false);
            runtime.PostToMainThread(() => exchange.Complete(text, error));
        });
        return exchange;
    }

    static async Task<(string? text, string? error)> Send(string url, IReadOnlyList<KeyValuePair<string, string>> fields)
    {
        try
        {
            using var content = new FormUrlEncodedContent(fields);
            using var response = await Client.PostAsync(url, content).ConfigureAwait(false);
            var body = await response.Content.ReadAsStringAsync().ConfigureAwait(false);
            if (response.IsSuccessStatusCode) return (body, null);
            return (body, $"{(int)response.StatusCode} {response.ReasonPhrase}".TrimEnd());
        }
        catch (HttpRequestException e) { return (null, e.Message); }
        catch (TaskCanceledException) { return (null, "Request timed out"); }
        catch (UriFormatException e) { return (null, e.Message); }
        catch (InvalidOperationException e) { return (null, e.Message); }
    }
}
