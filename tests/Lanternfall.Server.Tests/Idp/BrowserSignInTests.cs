using System.Net;
using Lanternfall.Server.Tests.Infrastructure;
using Lanternfall.Services.SignIn;

namespace Lanternfall.Server.Tests.Idp;

/// <summary>The desktop's browser sign-in against the test provider, and the server's check of what it hands over.</summary>
public sealed class BrowserSignInTests(IdpSqliteServer server) : ServerTests<IdpSqliteServer>(server)
{
    /// <summary>A browser that signs in at once: follows the provider's redirect back to the game's loopback address.</summary>
    private static bool Browser(string url)
    {
        _ = Task.Run(async () =>
        {
            using var http = new HttpClient(new HttpClientHandler { AllowAutoRedirect = false });
            using var approve = await http.GetAsync(url);
            using var back = await http.GetAsync(approve.Headers.Location);
        });
        return true;
    }

    private BrowserSignIn SignIn() => new(new SignInProvider("desktop", "Test provider", Server.Idp.Issuer, TestIdentityProvider.ClientId), Browser);

    [SkippableFact]
    public async Task The_browser_flow_signs_a_player_in_and_its_token_works_once()
    {
        Server.Idp.NextSubject = "browser-" + Guid.NewGuid().ToString("N");
        var token = await SignIn().SignInAsync();
        Assert.Equal("desktop", token.ProviderId);
        Assert.NotEmpty(token.RawNonce);

        var reply = await Server.AuthAsync("signInWithIdp", new { providerId = token.ProviderId, idToken = token.IdToken, rawNonce = token.RawNonce });
        Assert.True(reply.Status == HttpStatusCode.OK, reply.Body);
        var uid = reply.Root.GetProperty("localId").GetString();

        // The same subject again through the browser: the same player.
        var again = await SignIn().SignInAsync();
        var second = await Server.AuthAsync("signInWithIdp", new { providerId = again.ProviderId, idToken = again.IdToken, rawNonce = again.RawNonce });
        Assert.Equal(uid, second.Root.GetProperty("localId").GetString());

        (await Server.AuthAsync("signInWithIdp", new { providerId = token.ProviderId, idToken = token.IdToken, rawNonce = token.RawNonce }))
            .ShouldFail(HttpStatusCode.Unauthorized, "UNAUTHENTICATED", "INVALID_IDP_RESPONSE");
    }

    [SkippableFact]
    public async Task A_loopback_port_taken_after_it_was_found_free_is_given_up_for_another()
    {
        // Another program starts listening on the port the game found free, before the game's own listener starts.
        using var squatter = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        squatter.Start();
        var taken = ((IPEndPoint)squatter.LocalEndpoint).Port;
        var probes = 0;
        var signIn = new BrowserSignIn(new SignInProvider("desktop", "Test provider", Server.Idp.Issuer, TestIdentityProvider.ClientId), Browser)
        {
            ProbePort = () => probes++ == 0 ? taken : FreePort(),
        };
        Server.Idp.NextSubject = "port-" + Guid.NewGuid().ToString("N");
        var token = await signIn.SignInAsync();
        Assert.Equal(2, probes);
        var reply = await Server.AuthAsync("signInWithIdp", new { providerId = token.ProviderId, idToken = token.IdToken, rawNonce = token.RawNonce });
        Assert.True(reply.Status == HttpStatusCode.OK, reply.Body);
    }

    private static int FreePort()
    {
        using var probe = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    [SkippableFact]
    public async Task A_token_from_the_flow_with_a_forged_payload_is_refused()
    {
        Server.Idp.NextSubject = "victim-" + Guid.NewGuid().ToString("N");
        var token = await SignIn().SignInAsync();
        var parts = token.IdToken.Split('.');
        var payload = System.Text.Encoding.UTF8.GetString(Microsoft.IdentityModel.Tokens.Base64UrlEncoder.DecodeBytes(parts[1]))
            .Replace(Server.Idp.NextSubject, "someone-else", StringComparison.Ordinal);
        var forged = parts[0] + "." + Microsoft.IdentityModel.Tokens.Base64UrlEncoder.Encode(payload) + "." + parts[2];
        (await Server.AuthAsync("signInWithIdp", new { providerId = "desktop", idToken = forged, rawNonce = token.RawNonce }))
            .ShouldFail(HttpStatusCode.Unauthorized, "UNAUTHENTICATED", "INVALID_IDP_RESPONSE");
    }
}
