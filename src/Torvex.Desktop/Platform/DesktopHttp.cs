using System.Net.Security;
using System.Security.Authentication;
using System.Security.Cryptography.X509Certificates;
using Torvex.Engine;
using Torvex.Engine.Hosting;
using Torvex.Engine.Services;

namespace Torvex.Desktop.Platform;

/// <summary>
/// Form POSTs over one shared client; answers are handed back on the main thread. A reply is read
/// only up to <see cref="MaxReplyBytes"/>: the game's replies are a few kilobytes, and a far bigger
/// one (a broken or hostile server) ends as an error instead of filling memory.
/// </summary>
/// <remarks>
/// HTTPS trusts the system's certificate authorities and, when the installation names one
/// (<see cref="TrustedCaSetting"/>), one more of its own: a private server, or a test's, whose
/// authority is trusted by this game and nothing else on the machine. A certificate that neither
/// vouches for is refused, with the reason in the error text.
/// </remarks>
public sealed class DesktopHttp : IHttp
{
    public const int MaxReplyBytes = 1 << 20;

    /// <summary>The installation setting naming a PEM file of one more certificate authority for the game server's HTTPS.</summary>
    public const string TrustedCaSetting = "server.trusted_ca";

    static readonly HttpRequestOptionsKey<string> Refusal = new("torvex.certificate-refusal");
    static readonly Lazy<HttpClient> SystemTrust = new(() => NewClient(null));
    readonly HttpClient _client;
    Runtime? _runtime;

    /// <param name="trustedCa">One more authority to trust for HTTPS, besides the system's.</param>
    public DesktopHttp(X509Certificate2? trustedCa = null)
    {
        _client = trustedCa == null ? SystemTrust.Value : NewClient(trustedCa);
    }

    /// <summary>The client an installation's settings ask for: with the extra authority its file names, when it names a readable one.</summary>
    public static DesktopHttp ForInstallation(string? trustedCaFile, ILog log)
    {
        if (string.IsNullOrWhiteSpace(trustedCaFile)) return new DesktopHttp();
        try { return new DesktopHttp(X509CertificateLoader.LoadCertificateFromFile(trustedCaFile)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.Cryptography.CryptographicException)
        {
            log.Error($"The game server's extra certificate authority ({TrustedCaSetting}) could not be read from {LogText.Escape(trustedCaFile)}: {e.Message}; only the system's are trusted");
            return new DesktopHttp();
        }
    }

    static HttpClient NewClient(X509Certificate2? trustedCa)
    {
        var handler = new HttpClientHandler
        {
            ServerCertificateCustomValidationCallback = (request, certificate, chain, errors) =>
            {
                var why = Judge(certificate, errors, trustedCa);
                if (why != null) request.Options.Set(Refusal, why);
                return why == null;
            },
        };
        return new HttpClient(handler) { Timeout = TimeSpan.FromSeconds(30), MaxResponseContentBufferSize = MaxReplyBytes };
    }

    /// <summary>None when the certificate is to be trusted, otherwise why not.</summary>
    static string? Judge(X509Certificate2? certificate, SslPolicyErrors errors, X509Certificate2? trustedCa)
    {
        if (errors == SslPolicyErrors.None) return null;
        if (certificate == null || errors.HasFlag(SslPolicyErrors.RemoteCertificateNotAvailable)) return "the server sent no certificate";
        if (errors.HasFlag(SslPolicyErrors.RemoteCertificateNameMismatch)) return "the certificate is for another name";
        if (trustedCa == null) return "no authority this game trusts vouches for it";
        using var own = new X509Chain();
        own.ChainPolicy.TrustMode = X509ChainTrustMode.CustomRootTrust;
        own.ChainPolicy.CustomTrustStore.Add(trustedCa);
        // A private authority publishes no revocation lists.
        own.ChainPolicy.RevocationMode = X509RevocationMode.NoCheck;
        return own.Build(certificate) ? null : "neither the system's authorities nor the installation's own vouch for it";
    }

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

    async Task<(string? text, string? error)> Send(string url, IReadOnlyList<KeyValuePair<string, string>> fields)
    {
        HttpRequestMessage? request = null;
        try
        {
            using var content = new FormUrlEncodedContent(fields);
            request = new HttpRequestMessage(HttpMethod.Post, url) { Content = content };
            using var response = await _client.SendAsync(request).ConfigureAwait(false);
            var body = await response.Content.ReadAsStringAsync().ConfigureAwait(false);
            if (response.IsSuccessStatusCode) return (body, null);
            return (body, $"{(int)response.StatusCode} {response.ReasonPhrase}".TrimEnd());
        }
        catch (HttpRequestException e) when (e.InnerException is AuthenticationException)
        {
            var why = request != null && request.Options.TryGetValue(Refusal, out var reason) ? reason : e.InnerException.Message;
            return (null, $"The game server's certificate is not trusted ({why}): {new Uri(url).GetLeftPart(UriPartial.Authority)}");
        }
        catch (HttpRequestException e) { return (null, e.Message); }
        catch (TaskCanceledException) { return (null, "Request timed out"); }
        catch (UriFormatException e) { return (null, e.Message); }
        catch (InvalidOperationException e) { return (null, e.Message); }
        catch (ArgumentException e) { return (null, e.Message); }
        finally { request?.Dispose(); }
    }
}
