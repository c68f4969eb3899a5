/*
 * Starts a real server for each test, in the Production environment, and checks which calls leave
 * a line in the request log and how the log files rotate. StartAsync lays the test's settings over
 * the basic ones, CallAsync posts one call over HTTP, and RequestLines counts matching lines in
 * the in-memory capture. The tests leave the block that disposes the app and its client before
 * they count lines or look at files.
 */
using System.Net;
using System.Text;
using Lanternfall.Server.Functions;
using Lanternfall.Server.Hosting;
using Lanternfall.Server.Tests.Infrastructure;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Lanternfall.Server.Tests;

/// <summary>The request log with the server's own settings: failures and slow calls always, the rest sampled, into files that rotate.</summary>
public sealed class RequestLogTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so each gets a data and log folder of its own.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "lanternfall-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A test that failed before the server wrote anything leaves no folder to delete; other
        // errors still surface.
        try { Directory.Delete(_folder, recursive: true); } catch (DirectoryNotFoundException) { }
    }

    /// <summary>
    /// The caller must dispose both the app and the client it gets back.
    /// </summary>
    private async Task<(WebApplication App, HttpClient Http)> StartAsync(LogCapture logs, params (string Key, string Value)[] settings)
    {
        var all = new Dictionary<string, string?>
        {
            ["Storage:DataFolder"] = _folder,
            ["Auth:SigningKey"] = ServerFixture.SigningKey,
        };
        // Written after the basic settings, so a test can override those as well.
        foreach (var (key, value) in settings)
            all[key] = value;
        var app = await LanternfallServer.CreateAsync(["--urls", "http://127.0.0.1:0", "--environment", "Production"], new ServerSetup
        {
            Settings = all,
            Services = services =>
            {
                services.AddSingleton<ILoggerProvider>(logs);
                // Adds a function that throws on each call, to get a 500 on demand; it is
                // anonymous because the calls here send no token.
                services.AddSingleton(FunctionRegistry.CreateDefault().Add("failOnPurpose", _ => throw new InvalidOperationException("on purpose"), anonymous: true));
            },
        });
        await app.StartAsync();
        // Port 0 lets the system pick a free port, so the real address is known only after the
        // start.
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return (app, new HttpClient { BaseAddress = new Uri(address) });
    }

    private static async Task<HttpStatusCode> CallAsync(HttpClient http, string function)
    {
        using var content = new StringContent("{\"data\":null}", Encoding.UTF8, "application/json");
        using var reply = await http.PostAsync($"/v1/functions/{function}", content);
        return reply.StatusCode;
    }

    /// <summary>
    /// Only lines of the request log's own category count, so a function named in another logger's
    /// message does not distort the numbers.
    /// </summary>
    private static int RequestLines(LogCapture logs, string text) =>
        logs.Lines.Count(l => l.StartsWith(RequestLogging.Category + ":", StringComparison.Ordinal) && l.Contains(text, StringComparison.Ordinal));

    [Fact]
    public async Task By_default_ordinary_calls_are_sampled_and_every_failure_is_written()
    {
        var logs = new LogCapture();
        var (app, http) = await StartAsync(logs, ("Logging:Requests:SampleEvery", "25"));
        await using (app)
        using (http)
        {
            for (var i = 0; i < 100; i++)
                Assert.Equal(HttpStatusCode.OK, await CallAsync(http, "getSettings"));
            for (var i = 0; i < 3; i++)
                Assert.Equal(HttpStatusCode.InternalServerError, await CallAsync(http, "failOnPurpose"));
        }
        // One in 25 of 100 ordinary calls gives 4 lines, while all 3 failures appear although 3 is
        // far below the sampling step.
        Assert.Equal(4, RequestLines(logs, "getSettings -> 200"));
        Assert.Equal(3, RequestLines(logs, "failOnPurpose -> 500"));
    }

    [Fact]
    public async Task A_slow_call_is_always_written()
    {
        var logs = new LogCapture();
        // A threshold of 0 ms makes each call count as slow, so ten calls must give ten lines
        // whatever sampling would pick.
        var (app, http) = await StartAsync(logs, ("Logging:Requests:SampleEvery", "0"), ("Logging:Requests:SlowMs", "0"));
        await using (app)
        using (http)
        {
            for (var i = 0; i < 10; i++)
                Assert.Equal(HttpStatusCode.OK, await CallAsync(http, "getSettings"));
        }
        Assert.Equal(10, RequestLines(logs, "getSettings -> 200"));
    }

    [Fact]
    public async Task The_log_file_rotates_keeps_a_few_files_and_is_the_owners_alone()
    {
        // Each call is logged here. The text searched for below is 18 bytes by itself, so 300
        // lines come to at least 5,400 bytes and must overflow a 4,096-byte file.
        var (app, http) = await StartAsync(new LogCapture(), ("Logging:Requests:SampleEvery", "1"),
            ("Logging:File:FileSizeLimitBytes", "4096"), ("Logging:File:RetainedFiles", "3"));
        await using (app)
        using (http)
        {
            for (var i = 0; i < 300; i++)
                Assert.Equal(HttpStatusCode.OK, await CallAsync(http, "getSettings"));
        }
        var files = Directory.GetFiles(Path.Combine(_folder, "logs"));
        Assert.InRange(files.Length, 2, 3); // rotated, and never more than the files kept
        Assert.All(files, f => Assert.InRange(new FileInfo(f).Length, 1, 4096 + 512)); // a file ends with the line that crossed the limit
        Assert.Contains(files, f => File.ReadAllText(f).Contains("getSettings -> 200", StringComparison.Ordinal));
        // Unix file modes cannot be read on Windows. Elsewhere the comparison is exact, so any
        // right for the group or others fails it.
        if (!OperatingSystem.IsWindows())
        {
            foreach (var file in files)
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
        }
    }
}
