using Lanternfall.Engine;

namespace Lanternfall.Game.Ads;

/// <summary>Starts the ad-mediation service with the application key when its object starts.</summary>
public sealed class MyAppStart : Behaviour
{
    /// <summary>The application key setting; the host may replace it from the game's configuration.</summary>
    public static string ConfiguredKey = "e27b0d4a";

    public static string appKey = "e27b0d4a";

    /// <summary>Takes a key from the configuration when it has the key's form: 8 lowercase hexadecimal characters.</summary>
    public static bool Configure(string key)
    {
        if (key.Length != 8 || !key.All(c => c is >= '0' and <= '9' or >= 'a' and <= 'f')) return false;
        ConfiguredKey = key;
        return true;
    }

    public override void Start()
    {
        appKey = ConfiguredKey;
        Services.Log.Log("Initializing ad mediation");
        Services.Ads.Init(appKey);
    }

    public void OnApplicationPause(bool isPaused)
    {
        Services.Log.Log("Application paused: " + isPaused);
        Services.Ads.OnApplicationPause(isPaused);
    }
}
