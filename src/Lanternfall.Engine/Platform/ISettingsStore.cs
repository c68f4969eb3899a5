namespace Lanternfall.Engine;

/// <summary>The device's persistent key-value settings: integers and texts with defaults.</summary>
public interface ISettingsStore
{
    int GetInt(string key, int defaultValue = 0);
    void SetInt(string key, int value);
    string GetString(string key, string defaultValue = "");
    void SetString(string key, string value);
    bool HasKey(string key);
}
