/*
 * Starts real server processes on a temporary folder and judges them from outside, by exit code,
 * files and HTTP replies. The durability test lets parallel workers spend a player's coins one at
 * a time, kills the process in the middle, starts a second one on the same folder and compares the
 * balance with the count of acknowledged spends. The admin commands run inside the test process
 * but open the same SQLite folder.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text.Json;
using Lanternfall.Server.Admin;
using Lanternfall.Server.Tests.Infrastructure;

namespace Lanternfall.Server.Tests;

/// <summary>The server as its own process: refusal to start without a key, and durability when killed.</summary>
public sealed class ServerProcessTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the tests do not share a folder.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "lanternfall-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A start that was refused may leave no folder at all, so a missing one is fine; other
        // errors still fail the test.
        try { Directory.Delete(_folder, recursive: true); } catch (DirectoryNotFoundException) { }
    }

    [Fact]
    public async Task Without_a_signing_key_the_server_refuses_to_start_and_names_the_setting()
    {
        var (code, errors) = await ServerProcess.RunToExitAsync("--urls", "http://127.0.0.1:0", $"--Storage:DataFolder={_folder}");
        Assert.Equal(1, code);
        Assert.Contains("Auth:SigningKey", errors);
        Assert.False(File.Exists(Path.Combine(_folder, "signing-key")));
    }

    [Fact]
    public async Task A_killed_server_loses_no_acknowledged_coin_change()
    {
        // A worker has at most one call in flight, so this is also the most spends that can land
        // unacknowledged.
        const int Workers = 16;
        var (first, address) = await ServerProcess.StartAsync(_folder);
        await using var _ = first;
        using var http = new HttpClient { BaseAddress = address, Timeout = TimeSpan.FromSeconds(20) };
        var signUp = await http.PostAsJsonAsync("/v1/auth/signUp", new { email = "durable@example.test", password = "long password" });
        var session = JsonDocument.Parse(await signUp.Content.ReadAsStringAsync()).RootElement;
        var token = session.GetProperty("idToken").GetString();
        var uid = session.GetProperty("localId").GetString()!;
        // Spending is what the client may do without limit, so the changes are spends out of a granted balance.
        const long Start = 200 + 100_000;
        using (var granted = new StringWriter())
            Assert.Equal(0, await AdminCommands.RunAsync(["grant-coins", uid, "100000", "--Storage:Provider=Sqlite", $"--Storage:DataFolder={_folder}"], granted));

        var acknowledged = 0;
        // Without this option the worker that reaches 400 could run the test's continuation, the
        // kill included, inside TrySetResult.
        var enough = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        async Task WorkAsync()
        {
            // At most 16 x 5,000 = 80,000 coins are spent, so the balance of 100,200 cannot run
            // out.
            for (var i = 0; i < 5000; i++) // bounded even if the kill never came
            {
                using var request = new HttpRequestMessage(HttpMethod.Post, "/v1/functions/spendCoins")
                {
                    Content = JsonContent.Create(new { data = new { amount = 1, reason = "durability" } }),
                };
                request.Headers.Authorization = new("Bearer", token);
                // A call cut off by the kill ends its worker uncounted, though the server may
                // already have stored the spend.
                try
                {
                    using var reply = await http.SendAsync(request);
                    if (reply.StatusCode != HttpStatusCode.OK)
                        return;
                }
                catch (HttpRequestException) { return; }
                catch (TaskCanceledException) { return; }
                if (Interlocked.Increment(ref acknowledged) == 400)
                    enough.TrySetResult();
            }
        }
        var workers = Enumerable.Range(0, Workers).Select(_ => Task.Run(WorkAsync)).ToArray();
        await enough.Task.WaitAsync(TimeSpan.FromSeconds(120));
        await first.KillAsync();
        await Task.WhenAll(workers);
        // Read only after the workers have ended: replies still arrive between the 400th and the
        // kill, and they count too.
        var acked = Volatile.Read(ref acknowledged);

        var (second, again) = await ServerProcess.StartAsync(_folder);
        await using var __ = second;
        using var http2 = new HttpClient { BaseAddress = again };
        using var profileRequest = new HttpRequestMessage(HttpMethod.Post, "/v1/functions/getUserProfile") { Content = JsonContent.Create(new { data = (object?)null }) };
        profileRequest.Headers.Authorization = new("Bearer", token);
        var profile = JsonDocument.Parse(await (await http2.SendAsync(profileRequest)).Content.ReadAsStringAsync()).RootElement;
        // With 410 spends acknowledged, the balance must lie between 99,774 and 99,790.
        var coins = profile.GetProperty("result").GetProperty("totalCoins").GetInt64();

        // Everything acknowledged is there; at most the calls in flight at the kill landed without an answer.
        Assert.InRange(coins, Start - acked - Workers, Start - acked);
        using var output = new StringWriter();
        Assert.Equal(0, await AdminCommands.RunAsync(["player", uid, "--Storage:Provider=Sqlite", $"--Storage:DataFolder={_folder}"], output));
        // The ledger must add up to the same balance; the newline keeps a longer number from
        // matching.
        Assert.Contains($"ledger sum {coins}\n", output.ToString());
    }
}
