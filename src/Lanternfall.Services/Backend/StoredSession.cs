using System.Text.Json;

namespace Lanternfall.Services.Backend;

/// <summary>
/// The signed-in player kept between runs: the refresh token and the user's id, name and picture, in one file in the
/// data folder that only the player's own account can read (0600). Nothing else of the session is written anywhere.
/// </summary>
public sealed class StoredSession(string? file)
{
    public sealed record Saved(string RefreshToken, string UserId, string DisplayName, string PhotoUrl);

    public string? File => file;

    public Saved? Load()
    {
        if (file == null || !System.IO.File.Exists(file)) return null;
        try
        {
            var saved = JsonSerializer.Deserialize(System.IO.File.ReadAllText(file), ServicesJson.Default.Saved);
            return saved is { RefreshToken.Length: > 0, UserId.Length: > 0 } ? saved with
            {
                DisplayName = saved.DisplayName ?? "", PhotoUrl = saved.PhotoUrl ?? "",
            } : null;
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    public void Save(Saved session)
    {
        if (file == null) return;
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(file))!);
        var temp = file + ".tmp";
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var stream = new FileStream(temp, options))
            JsonSerializer.Serialize(stream, session, ServicesJson.Default.Saved);
        // A temp file left by an older run may have been made with other rights.
        if (!OperatingSystem.IsWindows()) System.IO.File.SetUnixFileMode(temp, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        System.IO.File.Move(temp, file, overwrite: true);
    }

    public void Clear()
    {
        if (file == null) return;
        try
        {
            System.IO.File.Delete(file);
        }
        catch (IOException) { }
    }
}
