using Lanternfall.Desktop.Art;
using Lanternfall.Engine;
using Lanternfall.Game;

namespace Lanternfall.Desktop.Host;

/// <summary>Which pictures are read or painted when: the first screen's at once, the rest while it is on show.</summary>
public static class PicturePlan
{
    /// <summary>
    /// What later screens will show, made a little each frame: the player's card design, the joker, the chosen table
    /// and the interface. The other designs and table are made when first shown (the settings previews).
    /// </summary>
    public static void QueueLaterScreens(TextureCache textures, ISettingsStore settings)
    {
        var design = $"cards/{settings.GetInt(SettingsKeys.SkinId, 0)}/";
        var table = $"backgrounds/{settings.GetInt(SettingsKeys.BackgroundSkinId, 0)}";
        var keys = ArtCatalog.Keys.Where(k => k.StartsWith(design, StringComparison.Ordinal) || k == "cards/joker" || k == table
            || k.StartsWith("ui/", StringComparison.Ordinal));
        foreach (var key in keys.OrderBy(k => k.StartsWith("ui/", StringComparison.Ordinal) ? 1 : 0)) textures.QueuePrefetch(key);
    }
}
