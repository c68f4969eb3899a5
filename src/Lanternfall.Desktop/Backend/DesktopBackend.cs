using Lanternfall.Engine;

namespace Lanternfall.Desktop.Backend;

/// <summary>The composition root's two calls: open the backend before the window, close it after.</summary>
public static class DesktopBackend
{
    public static BackendConnection Open(Options options, ISettingsStore settings, string dataFolder, ILog log)
    {
        string? error = null;
        var server = options.Server ?? BackendConnection.ConfiguredServer(null, settings, out error);
        if (error == null) return BackendConnection.Open(server, dataFolder, log);
        // A bad address in settings.json: said plainly, and the game plays offline rather than against a server it must not trust.
        Console.Error.WriteLine(error);
        log.Log("Backend: " + error);
        return BackendConnection.Offline(dataFolder, error);
    }

    /// <summary>Starts the embedded server after the first frame: the frame queue runs this at the start of the second.</summary>
    public static void StartAfterFirstFrame(BackendConnection backend, GameRuntime game) =>
        game.FrameQueue.Post(() => game.FrameQueue.Post(backend.StartEmbedded));

    /// <summary>Stops the embedded server; bounded, so quitting never hangs.</summary>
    public static void Close(BackendConnection backend) => backend.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(10));
}
