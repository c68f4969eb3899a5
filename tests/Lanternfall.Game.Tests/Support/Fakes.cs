using Lanternfall.Engine;

namespace Lanternfall.Game.Tests.Support;

public sealed class FakeAudio : IAudio
{
    public readonly List<(string Clip, float Volume)> OneShots = new();
    /// <summary>
    /// Holds the current volume of each running loop. A muted loop stays in with 0, while a stopped
    /// one is removed.
    /// </summary>
    public readonly Dictionary<string, float> Loops = new();

    public void PlayOneShot(string clip, float volume) => OneShots.Add((clip, volume));
    public void PlayLoop(string clip, float volume) => Loops[clip] = volume;
    /// <summary>
    /// Works like PlayLoop here: setting the volume of a loop that was never started adds it.
    /// </summary>
    public void SetLoopVolume(string clip, float volume) => Loops[clip] = volume;
    public void StopLoop(string clip) => Loops.Remove(clip);
}

public sealed class FakeDevice : IDevice
{
    public int Vibrations;
    public bool QuitCalled;
    public readonly List<string> OpenedUrls = new();
    public IReadOnlyDictionary<string, string> LaunchExtras { get; set; } = new Dictionary<string, string>();

    public void Vibrate() => Vibrations++;
    public void OpenUrl(string url) => OpenedUrls.Add(url);
    public void Quit() => QuitCalled = true;
    public string Clipboard = "";
    public void CopyToClipboard(string text) => Clipboard = text;
}

public sealed class ListLog : ILog
{
    public readonly List<string> Lines = new();

    public void Log(string line) => Lines.Add(line);
}

/// <summary>Hands out a fixed list of draws, then zeros: a deal fixed by hand.</summary>
public sealed class ScriptedRandom(params int[] draws) : IRandom
{
    private int _next;

    /// <summary>
    /// Draws are returned as given, without checking them against the range. Once they run out the
    /// lower bound is returned: with draws 3 and 1, three calls of Range(0, 52) give 3, 1 and 0,
    /// and a later Range(5, 9) gives 5.
    /// </summary>
    public int Range(int minInclusive, int maxExclusive) => _next < draws.Length ? draws[_next++] : minInclusive;
}
