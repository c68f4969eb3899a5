using System.Text.Json;
using System.Text.Json.Serialization;

namespace Lanternfall.Services.Crash;

/// <summary>One crash as it is kept on disk and sent to the studio: the same JSON both places.</summary>
public sealed record CrashReport(
    [property: JsonPropertyName("version")] string Version,
    [property: JsonPropertyName("os")] string Os,
    [property: JsonPropertyName("crashedAt")] long CrashedAt,
    [property: JsonPropertyName("report")] string Report)
{
    public string ToJson() => JsonSerializer.Serialize(this, IndentedJson.Default.CrashReport);

    /// <summary>The report in a file, or null when the file is not one (cut short by the crash, or not ours).</summary>
    public static CrashReport? Read(string path)
    {
        try
        {
            var report = JsonSerializer.Deserialize(File.ReadAllText(path), IndentedJson.Default.CrashReport);
            return report is { Version: not null, Os: not null, Report: not null } ? report : null;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
