using System.Diagnostics;

namespace Lanternfall.Server.Tests.Infrastructure;

/// <summary>The built server run as a child process on a free loopback port, as a studio runs it.</summary>
public sealed class ServerProcess : IAsyncDisposable
{
    private readonly Process _process;
    private readonly TaskCompletionSource<Uri> _listening = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly List<string> _errors = [];

    private ServerProcess(IEnumerable<string> args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Lanternfall.Server.dll"));
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        start.Environment["ASPNETCORE_ENVIRONMENT"] = "Production";
        start.Environment.Remove("DOTNET_ENVIRONMENT");
        _process = new Process { StartInfo = start, EnableRaisingEvents = true };
        _process.OutputDataReceived += (_, e) =>
        {
            const string marker = "listening on ";
            if (e.Data?.IndexOf(marker, StringComparison.Ordinal) is >= 0 and var at)
                _listening.TrySetResult(new Uri(e.Data[(at + marker.Length)..].Trim()));
        };
        _process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (_errors) _errors.Add(e.Data); };
        _process.Exited += (_, _) => _listening.TrySetException(new InvalidOperationException($"the server exited: {Errors}"));
    }

    public string Errors { get { lock (_errors) return string.Join('\n', _errors); } }

    public Process Process => _process;

    /// <summary>Starts the server and waits (bounded) until it says where it listens.</summary>
    public static async Task<(ServerProcess Server, Uri Address)> StartAsync(string dataFolder, params string[] extra)
    {
        var server = new ServerProcess([
            "--urls", "http://127.0.0.1:0", "--Storage:Provider=Sqlite", $"--Storage:DataFolder={dataFolder}",
            $"--Auth:SigningKey={ServerFixture.SigningKey}", "--Auth:PasswordIterations=1000",
            "--Auth:SignInAttemptsPerClientPerMinute=100000", "--Logging:LogLevel:Default=Warning", .. extra]);
        server.Start();
        return (server, await server._listening.Task.WaitAsync(TimeSpan.FromSeconds(60)));
    }

    /// <summary>Starts the server for a run that should fail, and returns its exit code once it has ended (bounded).</summary>
    public static async Task<(int Code, string Errors)> RunToExitAsync(params string[] args)
    {
        await using var server = new ServerProcess(args);
        server.Start();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        await server._process.WaitForExitAsync(timeout.Token);
        return (server._process.ExitCode, server.Errors);
    }

    private void Start()
    {
        _process.Start();
        _process.BeginOutputReadLine(); // keeps the pipe drained, so the child never blocks on its own log
        _process.BeginErrorReadLine();
    }

    /// <summary>As abrupt as a power cut is for the process: no shutdown code runs.</summary>
    public async Task KillAsync()
    {
        if (!_process.HasExited)
            _process.Kill(entireProcessTree: true);
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        await _process.WaitForExitAsync(timeout.Token);
    }

    public async ValueTask DisposeAsync()
    {
        await KillAsync();
        _process.Dispose();
    }
}
