using Lanternfall.Engine;

namespace Lanternfall.Game.Ads;

/// <summary>
/// The ad-mediation stand-in: no ad network is reachable, so it serves the studio's own house ads for its sibling
/// games. Ads "load" for a while, a frequency cap keeps two from coming within a few minutes, an interstitial can be
/// closed after a short countdown, and a video grants its reward only when watched to the end. Time moves only
/// through <see cref="Tick"/> (the on-screen panel calls it each frame), so the whole of it runs headless.
/// </summary>
public sealed class HouseAdMediation : IAdMediation
{
    public enum Kind { None, Interstitial, Video }

    /// <summary>The sibling games the house ads show, with their pictures and store pages.</summary>
    public static readonly (string Id, string Title, string Line, string Picture)[] Games =
    [
        ("Featherglen", "Featherglen Mahjong", "Clear a moonlit board of tiles, one matching pair at a time.", "ui/promo_0"),
        ("Copperholt", "Copperholt Hearts", "Hearts by the harbour lights: dodge the queen, shoot the moon.", "ui/promo_1"),
        ("Quorvane", "Quorvane Spider", "Build eight columns down from king to ace and clear the web.", "ui/promo_2"),
    ];

    public float LoadSeconds = 3f;
    public float InterstitialCapSeconds = 180f;
    public float VideoCapSeconds = 90f;
    public float InterstitialCloseAfter = 5f;
    public float VideoSeconds = 15f;

    public string AppKey { get; private set; } = "";
    public bool Initialized { get; private set; }
    public bool Paused { get; private set; }
    public Kind Showing { get; private set; }
    public float ShownFor { get; private set; }
    public int GameIndex { get; private set; } = -1;
    public int InterstitialsShown { get; private set; }
    public int VideosShown { get; private set; }

    private float _interstitialLoading = -1;
    private bool _interstitialLoaded;
    private float _videoLoading = -1;
    private bool _videoLoaded;
    private float _sinceAnyAd = float.MaxValue;
    private float _sinceVideo = float.MaxValue;

    public event Action<string>? RewardedVideoRewarded;

    public bool Closable => Showing switch
    {
        Kind.Interstitial => ShownFor >= InterstitialCloseAfter,
        Kind.Video => true, // always, but early means no reward
        _ => false,
    };

    public bool VideoWatched => Showing == Kind.Video && ShownFor >= VideoSeconds;

    public float SecondsLeft => Showing switch
    {
        Kind.Interstitial => MathF.Max(0, InterstitialCloseAfter - ShownFor),
        Kind.Video => MathF.Max(0, VideoSeconds - ShownFor),
        _ => 0,
    };

    public (string Id, string Title, string Line, string Picture) CurrentGame => Games[Math.Max(GameIndex, 0) % Games.Length];

    public void Init(string appKey)
    {
        AppKey = appKey;
        if (Initialized) return;
        Initialized = true;
        _videoLoading = LoadSeconds; // the first video is ready after a load
    }

    public void OnApplicationPause(bool paused) => Paused = paused;

    public void LoadInterstitial()
    {
        if (!Initialized || _interstitialLoaded || _interstitialLoading >= 0) return;
        _interstitialLoading = LoadSeconds;
    }

    public bool IsInterstitialReady() => Initialized && _interstitialLoaded && Showing == Kind.None && _sinceAnyAd >= InterstitialCapSeconds;

    public void ShowInterstitial()
    {
        if (!IsInterstitialReady()) return;
        _interstitialLoaded = false;
        InterstitialsShown++;
        Open(Kind.Interstitial);
    }

    public bool IsRewardedVideoAvailable() => Initialized && _videoLoaded && Showing == Kind.None;

    public void ShowRewardedVideo()
    {
        if (!IsRewardedVideoAvailable()) return;
        _videoLoaded = false;
        VideosShown++;
        _sinceVideo = 0;
        Open(Kind.Video);
    }

    /// <summary>
    /// Whether <see cref="Tick"/> can change anything: an ad on show, a load under way or about to start, a cap still
    /// counting. Past all of these a tick changes nothing, and the host skips it so an idle menu asks nobody the time.
    /// </summary>
    public bool NeedsTime => Showing != Kind.None || _interstitialLoading >= 0 || _videoLoading >= 0
        || _sinceAnyAd < InterstitialCapSeconds || _sinceVideo < VideoCapSeconds
        || (Initialized && !_videoLoaded);

    /// <summary>Time passes for loads, caps and the ad on show (not while the app is paused).</summary>
    public void Tick(float seconds)
    {
        if (Paused || seconds <= 0) return;
        if (Showing != Kind.None)
        {
            ShownFor += seconds;
            return; // caps count from when an ad closes
        }
        _sinceAnyAd = Add(_sinceAnyAd, seconds);
        _sinceVideo = Add(_sinceVideo, seconds);
        if (_interstitialLoading >= 0 && (_interstitialLoading -= seconds) <= 0)
        {
            _interstitialLoading = -1;
            _interstitialLoaded = true;
        }
        if (Initialized && !_videoLoaded && _videoLoading < 0 && _sinceVideo >= VideoCapSeconds)
            _videoLoading = LoadSeconds;
        if (_videoLoading >= 0 && (_videoLoading -= seconds) <= 0)
        {
            _videoLoading = -1;
            _videoLoaded = true;
        }
    }

    /// <summary>The player closes the ad on show; a video closed after its end is rewarded, one closed early is not.</summary>
    public void Close()
    {
        if (!Closable) return;
        var rewarded = VideoWatched;
        Showing = Kind.None;
        ShownFor = 0;
        _sinceAnyAd = 0;
        if (rewarded) RewardedVideoRewarded?.Invoke("DefaultRewardedVideo");
    }

    private void Open(Kind kind)
    {
        Showing = kind;
        ShownFor = 0;
        GameIndex = (GameIndex + 1) % Games.Length;
    }

    private static float Add(float a, float b) => a >= float.MaxValue - b ? float.MaxValue : a + b;
}
