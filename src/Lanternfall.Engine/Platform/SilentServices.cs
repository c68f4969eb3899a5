namespace Lanternfall.Engine;

/// <summary>Audio that plays nothing: for tools, benchmarks and machines without a sound device.</summary>
public sealed class SilentAudio : IAudio
{
    public void PlayOneShot(string clip, float volume) { }
    public void PlayLoop(string clip, float volume) { }
    public void SetLoopVolume(string clip, float volume) { }
    public void StopLoop(string clip) { }
}

/// <summary>A device that does nothing when asked: for tools and benchmarks.</summary>
public sealed class NoDevice : IDevice
{
    public IReadOnlyDictionary<string, string> LaunchExtras { get; } = new Dictionary<string, string>();
    public void Vibrate() { }
    public void OpenUrl(string url) { }
    public void Quit() { }
    public void CopyToClipboard(string text) { }
}
