namespace Lanternfall.Engine;

/// <summary>Services of the device the game runs on.</summary>
public interface IDevice
{
    /// <summary>One short vibration.</summary>
    void Vibrate();
    /// <summary>Opens an address in the system's browser or store.</summary>
    void OpenUrl(string url);
    void Quit();
    /// <summary>Puts a text on the system clipboard (a player's id to hand to a friend).</summary>
    void CopyToClipboard(string text);
    /// <summary>The text extras the game was launched with (a notification's data, say).</summary>
    IReadOnlyDictionary<string, string> LaunchExtras { get; }
}
