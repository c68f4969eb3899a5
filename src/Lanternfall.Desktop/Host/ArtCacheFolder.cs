
namespace Lanternfall.Desktop.Host;

/// <summary>The folder painted pictures are cached in: one per build of the art, so changed art is never read stale.</summary>
public static class ArtCacheFolder
{
    public static string For(string cacheRoot)
    {
        var build = typeof(ArtCacheFolder).Assembly.ManifestModule.ModuleVersionId.ToString("N")[..12];
        var folder = Path.Combine(cacheRoot, "art-" + build);
        // Pictures of earlier builds are of no more use; clear them away without holding up the start.
        _ = Task.Run(() =>
        {
            try
            {
                if (!Directory.Exists(cacheRoot)) return;
                foreach (var old in Directory.GetDirectories(cacheRoot, "art-*"))
                {
                    if (!string.Equals(old, folder, StringComparison.Ordinal)) Directory.Delete(old, recursive: true);
                }
            }
            catch (IOException)
            {
            }
            catch (UnauthorizedAccessException)
            {
            }
        });
        return folder;
    }
}
