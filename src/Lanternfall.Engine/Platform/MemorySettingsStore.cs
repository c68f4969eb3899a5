/*
 * Keeps integers and texts in two separate dictionaries; each setter stores its value and then
 * calls Changed, where a subclass can react.
 */
namespace Lanternfall.Engine;

/// <summary>Settings held in memory only; the base of the file store and a stand-in for tests.</summary>
public class MemorySettingsStore : ISettingsStore
{
    /// <summary>
    /// The setters don't clear each other's table, so one key can hold both an integer and a text.
    /// </summary>
    protected readonly Dictionary<string, int> Ints = new();
    protected readonly Dictionary<string, string> Strings = new();

    public int GetInt(string key, int defaultValue = 0) => Ints.TryGetValue(key, out var v) ? v : defaultValue;

    public string GetString(string key, string defaultValue = "") => Strings.TryGetValue(key, out var v) ? v : defaultValue;

    public bool HasKey(string key) => Ints.ContainsKey(key) || Strings.ContainsKey(key);

    public void SetInt(string key, int value)
    {
        Ints[key] = value;
        Changed();
    }

    public void SetString(string key, string value)
    {
        Strings[key] = value;
        Changed();
    }

    /// <summary>
    /// Runs after the value is stored, even when it equals the old one.
    /// </summary>
    protected virtual void Changed() { }
}
