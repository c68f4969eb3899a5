using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Duende.IdentityModel.Client;
using Duende.IdentityModel.OidcClient;
using Duende.IdentityModel.OidcClient.Browser;
using Lanternfall.Engine;

namespace Lanternfall.Services.SignIn;

/// <summary>
/// Sign-in with an OpenID Connect provider the way desktop programs do it (RFC 8252): the authorization code flow
/// with PKCE in the system browser, answered on a loopback address of this computer. The protocol is the
/// certified client library's; our server then checks the id token against the provider's keys.
/// </summary>
public sealed class BrowserSignIn(SignInProvider provider, Func<string, bool> openBrowser) : IProviderSignIn
{
    public bool IsAvailable => true;
    public string Name => provider.Name;

    /// <summary>How long the player has to finish in the browser.</summary>
    public TimeSpan BrowserWait { get; init; } = TimeSpan.FromMinutes(5);

    /// <summary>Finds a port nobody listens on; something else may still take it before the listener starts.</summary>
    internal Func<int> ProbePort { get; init; } = FreePort;

    public async Task<ProviderToken> SignInAsync(CancellationToken ct = default)
    {
        // The answer's address is held from the start of the flow, not just found free then: nothing else on this
        // computer can take it while the provider's discovery is under way.
        using var listener = Listen(out var port);
        var redirect = $"http://127.0.0.1:{port}/";
        var issuer = new Uri(provider.Issuer);
        var client = new OidcClient(new OidcClientOptions
        {
            Authority = provider.Issuer,
            ClientId = provider.ClientId,
            Scope = "openid profile",
            RedirectUri = redirect,
            Browser = new LoopbackBrowser(listener, openBrowser, BrowserWait),
            LoadProfile = false,
            DisablePushedAuthorization = true,
            // Plain http only for a provider on this computer (a developer's or a test's).
            Policy = new Policy { Discovery = new DiscoveryPolicy { RequireHttps = !issuer.IsLoopback } },
        });
        // A nonce of our own binds the token to this sign-in; the server checks it, and so do we.
        var nonce = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(24));
        var result = await client.LoginAsync(new LoginRequest { FrontChannelExtraParameters = new Parameters { { "nonce", nonce } } }, ct).ConfigureAwait(false);
        if (result.IsError)
            throw new InvalidOperationException("The sign-in did not finish: " + result.Error);
        if (NonceOf(result.IdentityToken) != nonce)
            throw new InvalidOperationException("The sign-in did not finish: the provider's token is not for this sign-in");
        return new ProviderToken(provider.ProviderId, result.IdentityToken, nonce);
    }

    /// <summary>The nonce inside the id token (its signature is the server's to check).</summary>
    private static string NonceOf(string idToken)
    {
        var parts = idToken.Split('.');
        if (parts.Length < 2) return "";
        var payload = parts[1].Replace('-', '+').Replace('_', '/');
        payload = payload.PadRight(payload.Length + (4 - payload.Length % 4) % 4, '=');
        using var json = JsonDocument.Parse(Convert.FromBase64String(payload));
        return json.RootElement.TryGetProperty("nonce", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : "";
    }

    private static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    /// <summary>A started listener on a free loopback port; a port taken between the probe and the start is probed again.</summary>
    private HttpListener Listen(out int port)
    {
        for (var attempt = 1; ; attempt++)
        {
            port = ProbePort();
            var listener = new HttpListener();
            listener.Prefixes.Add($"http://127.0.0.1:{port}/");
            try
            {
                listener.Start();
                return listener;
            }
            catch (HttpListenerException) when (attempt < 5)
            {
                listener.Close();
            }
        }
    }

    /// <summary>Opens the system browser and waits for the provider's answer on the loopback address.</summary>
    private sealed class LoopbackBrowser(HttpListener listener, Func<string, bool> openBrowser, TimeSpan wait) : IBrowser
    {
        public async Task<BrowserResult> InvokeAsync(BrowserOptions options, CancellationToken cancellationToken = default)
        {
            if (!openBrowser(options.StartUrl))
                return new BrowserResult { ResultType = BrowserResultType.UnknownError, Error = "the browser could not be opened" };
            using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
            timeout.CancelAfter(wait);
            try
            {
                var context = await listener.GetContextAsync().WaitAsync(timeout.Token).ConfigureAwait(false);
                var page = Encoding.UTF8.GetBytes("<!doctype html><meta charset=utf-8><title>Lanternfall</title><p>You are signed in. You can close this tab and go back to Lanternfall.</p>");
                context.Response.ContentType = "text/html; charset=utf-8";
                await context.Response.OutputStream.WriteAsync(page, CancellationToken.None).ConfigureAwait(false);
                context.Response.Close();
                return new BrowserResult { ResultType = BrowserResultType.Success, Response = context.Request.Url!.ToString() };
            }
            catch (OperationCanceledException)
            {
                return new BrowserResult { ResultType = BrowserResultType.Timeout, Error = "the sign-in was not finished in time" };
            }
        }
    }
}

/// <summary>The studio's provider for browser sign-in, from the player's settings; none configured leaves it off.</summary>
public sealed record SignInProvider(string ProviderId, string Name, string Issuer, string ClientId)
{
    public const string ProviderKey = "SignInProvider", NameKey = "SignInName", IssuerKey = "SignInIssuer", ClientIdKey = "SignInClientId";

    /// <summary>The configured provider, or null: all of issuer (an absolute https address, or http on this computer) and client id are needed.</summary>
    public static SignInProvider? From(ISettingsStore settings)
    {
        var issuer = settings.GetString(IssuerKey, "");
        var client = settings.GetString(ClientIdKey, "");
        if (issuer.Length == 0 || client.Length == 0) return null;
        if (!Uri.TryCreate(issuer, UriKind.Absolute, out var uri) || !(uri.Scheme == Uri.UriSchemeHttps || (uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback)))
            return null;
        return new SignInProvider(settings.GetString(ProviderKey, "oidc"), settings.GetString(NameKey, "your account"), issuer, client);
    }
}
