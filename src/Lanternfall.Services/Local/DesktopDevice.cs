using System.Diagnostics;
using Lanternfall.Engine;

namespace Lanternfall.Services.Local;

/// <summary>Device services of a desktop: no vibration motor, the system browser for addresses, quitting by flag.</summary>
public sealed class DesktopDevice(ILog log, IReadOnlyDictionary<string, string>? launchExtras = null) : IDevice
{
    /// <summary>A desktop has nothing to vibrate; the count keeps the call visible to tests and tools.</summary>
    public int Vibrations { get; private set; }
    public bool QuitRequested { get; private set; }
    public IReadOnlyDictionary<string, string> LaunchExtras { get; } = launchExtras ?? new Dictionary<string, string>();

    public void Vibrate() => Vibrations++;

    public void Quit() => QuitRequested = true;

    /// <summary>The window's clipboard, set by the host once the window is open; until then a copy is only remembered.</summary>
    public Action<string>? ClipboardWriter { get; set; }
    public string LastCopied { get; private set; } = "";

    public void CopyToClipboard(string text)
    {
        LastCopied = text;
        ClipboardWriter?.Invoke(text);
    }

    public void OpenUrl(string url)
    {
        if (!IsWebAddress(url))
        {
            log.Log($"Refused to open a non-web address: {url}");
            return;
        }
        try
        {
            // The address goes to the browser launcher as one argument: no shell ever parses it.
            var start = OperatingSystem.IsWindows()
                ? new ProcessStartInfo(url) { UseShellExecute = true }
                : new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false, ArgumentList = { url } };
            using var _ = Process.Start(start);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            log.Log($"Could not open {url}: {e.Message}");
        }
    }

    public static bool IsWebAddress(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp);
}
