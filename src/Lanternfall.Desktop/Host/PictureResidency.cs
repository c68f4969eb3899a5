using Lanternfall.Engine;

namespace Lanternfall.Desktop.Host;

/// <summary>
/// Which pictures stay in memory beyond what is on screen. Most are kept for the whole scene, hidden panels' too, so a
/// panel opens complete; a preview ("previews/...", the settings panel's small tables) is made only when shown and
/// let go once nothing shows it, since the player opens that panel rarely and it reads back in a frame or two.
/// </summary>
public static class PictureResidency
{
    public const string PreviewPrefix = "previews/";

    public static bool IsPreview(string key) => key.StartsWith(PreviewPrefix, StringComparison.Ordinal);

    /// <summary>Whether a scene keeps the picture while it lasts, shown or hidden.</summary>
    public static bool KeptByScene(string key) => !IsPreview(key);

    /// <summary>The previews among <paramref name="resident"/> that no renderer in <paramref name="visible"/> draws; null for none.</summary>
    public static List<string>? Unshown(IReadOnlyCollection<string> resident, IReadOnlyList<Renderer> visible)
    {
        if (resident.Count == 0) return null;
        List<string>? unshown = null;
        foreach (var key in resident)
        {
            if (!IsPreview(key) || Shows(visible, key)) continue;
            (unshown ??= new()).Add(key);
        }
        return unshown;
    }

    private static bool Shows(IReadOnlyList<Renderer> visible, string key)
    {
        for (var i = 0; i < visible.Count; i++)
        {
            if (visible[i] is SpriteRenderer { Sprite: { } sprite } && sprite == key) return true;
        }
        return false;
    }
}
