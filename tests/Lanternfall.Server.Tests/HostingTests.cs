/*
 * Starts real servers on a temporary data folder and checks what they leave on disk, which
 * requests they answer and which settings stop them from starting. The embedded server is reached
 * over a real loopback connection, and LanternfallServer.CreateAsync is given deliberately wrong
 * settings. xUnit creates a new instance of the class for each test case, so each gets its own
 * folder, and Dispose removes it afterwards.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text.Json;
using Lanternfall.Server.Hosting;

namespace Lanternfall.Server.Tests;

public sealed class HostingTests : IDisposable
{
    /// <summary>
    /// The random name keeps parallel and repeated runs apart. The path is only computed here; the
    /// server creates the folder.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "lanternfall-tests", Guid.NewGuid().ToString("N"));

    /// <summary>
    /// A test that starts no server may leave no folder, so its absence is ignored. Other failures,
    /// such as a file still held open, surface as errors.
    /// </summary>
    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (DirectoryNotFoundException) { }
    }

    /// <summary>
    /// Two servers run one after the other on the same folder, and a token issued by the first is
    /// used with the second.
    /// </summary>
    [Fact]
    public async Task The_embedded_server_makes_an_owner_only_key_once_and_keeps_it_across_restarts()
    {
        // Declared outside the block so that it outlives the first server.
        string token;
        // The block ends by disposing the first server, so the second start is a true restart and
        // not two servers sharing one folder.
        await using (var first = await EmbeddedServer.StartAsync(_folder, CancellationToken.None))
        {
            Assert.Equal("127.0.0.1", first.BaseAddress.Host);
            using var http = new HttpClient { BaseAddress = first.BaseAddress };
            Assert.Equal("ok", await http.GetStringAsync("/healthz"));
            var signUp = await http.PostAsJsonAsync("/v1/auth/signUp", new { email = "solo@example.test", password = "long password" });
            token = JsonDocument.Parse(await signUp.Content.ReadAsStringAsync()).RootElement.GetProperty("idToken").GetString()!;
        }
        var keyFile = Path.Combine(_folder, "signing-key");
        // Unix file modes do not exist on Windows, where reading them throws.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(keyFile));
        var key = await File.ReadAllTextAsync(keyFile);

        await using var second = await EmbeddedServer.StartAsync(_folder, CancellationToken.None);
        Assert.Equal(key, await File.ReadAllTextAsync(keyFile));
        using var again = new HttpClient { BaseAddress = second.BaseAddress };
        using var request = new HttpRequestMessage(HttpMethod.Post, "/v1/functions/getUserProfile") { Content = JsonContent.Create(new { data = (object?)null }) };
        request.Headers.Authorization = new("Bearer", token);
        var reply = await again.SendAsync(request);
        Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
        // Accepting the old token shows that the signing key was kept; finding the account with
        // its 200 coins shows that the database was kept too.
        Assert.Equal(200, JsonDocument.Parse(await reply.Content.ReadAsStringAsync()).RootElement.GetProperty("result").GetProperty("totalCoins").GetInt32());
    }

    [Fact]
    public async Task The_embedded_server_answers_only_requests_addressed_to_the_loopback_and_keeps_its_files_private()
    {
        await using var server = await EmbeddedServer.StartAsync(_folder, CancellationToken.None);
        using var http = new HttpClient { BaseAddress = server.BaseAddress };
        foreach (var (host, allowed) in new[] { ("evil.example", false), ($"attacker.test:{server.BaseAddress.Port}", false), ("127.0.0.1", true), ($"localhost:{server.BaseAddress.Port}", true) })
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, "/v1/functions/getSettings") { Content = JsonContent.Create(new { data = (object?)null }) };
            request.Headers.Host = host;
            using var reply = await http.SendAsync(request);
            // Compares two booleans, so a refused host may get any status except 200. The message
            // names the host, since the loop covers four cases.
            Assert.True(allowed == (reply.StatusCode == HttpStatusCode.OK), $"{host}: {(int)reply.StatusCode}");
        }
        // The remaining checks read Unix modes, so Windows stops here.
        if (OperatingSystem.IsWindows())
            return;
        // On a folder, the execute bit is what lets its owner open the files inside.
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(_folder));
        var files = Directory.GetFiles(_folder, "*", SearchOption.AllDirectories);
        Assert.Contains(files, f => Path.GetFileName(f) == "lanternfall.db");
        // The framework's keys protect nothing of ours: the embedded server makes none.
        Assert.DoesNotContain(files, f => Path.GetFileName(Path.GetDirectoryName(f)) == "keys");
        // Masks out the owner's read and write bits and expects nothing to remain. A file with
        // mode 644 would leave 044 and fail, while 600 leaves 0.
        foreach (var file in files)
            Assert.True((File.GetUnixFileMode(file) & ~(UnixFileMode.UserRead | UnixFileMode.UserWrite)) == 0, $"{file} is {File.GetUnixFileMode(file)}");
    }

    [Fact]
    public void The_default_data_folder_is_absolute_so_every_working_directory_finds_the_same_database() =>
        Assert.True(Path.IsPathRooted(new StorageOptions().DataFolder));

    // a setting, its value, words the refusal must contain
    public static TheoryData<string, string, string> BadSettings => new()
    {
        { "Auth:SigningKey", Convert.ToBase64String(new byte[16]), "at least 32 bytes" },
        { "Auth:SigningKey", "not base64 at all!", "Base64" },
        { "Storage:Provider", "Postgres", "ConnectionStrings:Postgres" },
        { "Storage:Provider", "Oracle", "Storage:Provider" },
        { "Game:DailyRewards", "10,twenty", "Game:DailyRewards" },
    };

    /// <summary>
    /// Each case spoils one setting and expects the start to fail with a message that helps to find
    /// it.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadSettings))]
    public async Task A_wrong_setting_stops_the_start(string key, string value, string words)
    {
        // Entries are applied from top to bottom, so the bad value must come last: for
        // Auth:SigningKey it replaces the good key set just above. The other values stay valid,
        // which leaves the tested setting as the only cause.
        var settings = new Dictionary<string, string?>
        {
            ["Storage:DataFolder"] = _folder,
            ["Auth:SigningKey"] = Tests.Infrastructure.ServerFixture.SigningKey,
            [key] = value,
        };
        var error = await Assert.ThrowsAsync<ServerConfigurationException>(() => LanternfallServer.CreateAsync(["--environment", "Production"], new ServerSetup { Settings = settings }));
        // Selecting Postgres without a connection string, for instance, must name
        // ConnectionStrings:Postgres, the setting that is missing.
        Assert.Contains(words, error.Message);
    }
}
