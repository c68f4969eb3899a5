namespace Lanternfall.Server.Hosting;

/// <summary>
/// The data folder holds e-mail addresses, password hashes, push tokens and the signing key: a folder we make is
/// the owner's alone (0700), and so is every file in it (0600), whatever the umask says.
/// </summary>
internal static class PrivateFiles
{
    private const UnixFileMode FolderMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    public const UnixFileMode FileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    public static string CreateFolder(string path)
    {
        if (OperatingSystem.IsWindows()) Directory.CreateDirectory(path);
        else if (!Directory.Exists(path)) Directory.CreateDirectory(path, FolderMode);
        return path;
    }

    /// <summary>Makes the file empty and owner-only if it is missing, and takes away others' access if it is not.</summary>
    public static void Prepare(string path)
    {
        if (OperatingSystem.IsWindows())
            return;
        if (!File.Exists(path))
        {
            try
            {
                using var _ = new FileStream(path, new FileStreamOptions { Mode = System.IO.FileMode.CreateNew, Access = FileAccess.Write, UnixCreateMode = FileMode });
            }
            catch (IOException) when (File.Exists(path)) { } // made by another process meanwhile
        }
        Tighten(path);
    }

    /// <summary>Leaves the owner's access and drops the group's and others'.</summary>
    public static void Tighten(string path)
    {
        if (OperatingSystem.IsWindows() || !File.Exists(path))
            return;
        var mode = File.GetUnixFileMode(path);
        if ((mode & ~FileMode) != 0)
            File.SetUnixFileMode(path, mode & FileMode);
    }
}
