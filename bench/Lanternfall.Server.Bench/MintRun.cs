/*
 * Measures how many coins one account can collect by calling addCoins from 64 workers at once. It
 * starts a server on a temporary SQLite folder, signs up the account, lets LoadRun send the calls,
 * then reads the balance from the profile. The payout comes from that final balance and not from
 * the replies, so the profile must be read after the load has ended.
 */
using System.Text;
using System.Text.Json;
using Lanternfall.Server.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

namespace Lanternfall.Server.Bench;

/// <summary>
/// A modified client that asks "addCoins" for as much as it may as fast as it can, on one account, with the
/// default economy: how many coins the server pays it in the time, and per hour at that rate.
/// </summary>
internal static class MintRun
{
    public static async Task RunAsync(int seconds)
    {
        var folder = Path.Combine(Path.GetTempPath(), "lanternfall-bench", Guid.NewGuid().ToString("N"));
        // No economy setting is given here, which leaves the server on its defaults.
        var settings = new Dictionary<string, string?>
        {
            ["Storage:Provider"] = "Sqlite",
            ["Storage:DataFolder"] = folder,
            ["Auth:SigningKey"] = Convert.ToBase64String(System.Security.Cryptography.RandomNumberGenerator.GetBytes(48)),
            ["Auth:PasswordIterations"] = "1000",
            ["Logging:LogLevel:Default"] = "Warning",
        };
        await using var server = await LanternfallServer.CreateAsync(["--urls", "http://127.0.0.1:0", "--environment", "Production"], new ServerSetup { Settings = settings });
        await server.StartAsync();
        var address = new Uri(server.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First());
        using var http = new HttpClient { BaseAddress = address };
        // A refused sign-up has no idToken to read, so GetProperty throws and the run ends before
        // any load.
        var session = JsonDocument.Parse(await (await http.PostAsJsonAsync("/v1/auth/signUp", new { email = "mint@example.test", password = "mint password" }))
            .Content.ReadAsStringAsync()).RootElement;
        var token = session.GetProperty("idToken").GetString()!;
        // The worker index is ignored because all 64 workers use the same token and so compete for
        // one account. Warm-up is zero because coins paid during it would be in the balance but
        // not in the measured seconds.
        var result = await LoadRun.RunAsync("addCoins 1000000, one account, 64 at once", 64, TimeSpan.FromSeconds(seconds), async (_, client) =>
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, "/v1/functions/addCoins")
            {
                Content = new StringContent("{\"data\":{\"amount\":1000000}}", Encoding.UTF8, "application/json"),
            };
            request.Headers.Authorization = new("Bearer", token);
            using var reply = await client.SendAsync(request);
            // True means only a 2xx status; how much was paid shows in the balance.
            return reply.IsSuccessStatusCode;
        }, address, warmUp: TimeSpan.Zero);
        using var profile = new HttpRequestMessage(HttpMethod.Post, "/v1/functions/getUserProfile") { Content = new StringContent("{\"data\":null}", Encoding.UTF8, "application/json") };
        profile.Headers.Authorization = new("Bearer", token);
        var coins = JsonDocument.Parse(await (await http.SendAsync(profile)).Content.ReadAsStringAsync()).RootElement
            .GetProperty("result").GetProperty("totalCoins").GetInt64();
        // A balance of 5,200 counts as 5,000 minted; over 10 seconds that prints as 1,800,000
        // coins per hour.
        var minted = coins - 200;
        Console.WriteLine(result);
        Console.WriteLine($"{result.Requests:N0} calls in {result.Seconds:0.0} s paid {minted:N0} coins: {minted / result.Seconds * 3600:N0} coins per hour");
        await server.StopAsync();
        // A file still in use leaves the temporary folder behind instead of failing a finished
        // run.
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }
}
