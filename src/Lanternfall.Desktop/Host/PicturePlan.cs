using Lanternfall.Desktop.Art;
using Lanternfall.Engine;
using Lanternfall.Game;
using Lanternfall.Game.Board;
using Lanternfall.Game.Play;

namespace Lanternfall.Desktop.Host;

/// <summary>Which pictures are read or painted when: the first screen's at once, the rest while it is on show.</summary>
public static class PicturePlan
{
    /// <summary>The card the settings panel shows each design by (the queen of diamonds).</summary>
    private const string SampleCard = "/38";

    /// <summary>
    /// What later screens will show, in the order it is made a little each frame: the player's card design, the joker,
    /// the chosen table, the interface, then the settings panel's samples (each other design's sample card, the tables'
    /// previews). The samples are only made into the cache, not kept: a first pause then reads them instead of painting
    /// them beside the round, which cost it more memory than the round itself. Touches no window, so a worker works it
    /// out while the window opens.
    /// </summary>
    public static IReadOnlyList<string> LaterScreens(ISettingsStore settings)
    {
        var design = $"cards/{settings.GetInt(SettingsKeys.SkinId, 0)}/";
        var table = $"backgrounds/{settings.GetInt(SettingsKeys.BackgroundSkinId, 0)}";
        var keys = ArtCatalog.Keys.Where(k => k.StartsWith(design, StringComparison.Ordinal) || k == "cards/joker" || k == table
            || k.StartsWith("ui/", StringComparison.Ordinal));
        var samples = ArtCatalog.Keys.Where(k => PictureResidency.IsPreview(k)
            || (k.StartsWith("cards/", StringComparison.Ordinal) && k.EndsWith(SampleCard, StringComparison.Ordinal) && !k.StartsWith(design, StringComparison.Ordinal)));
        return keys.OrderBy(k => k.StartsWith("ui/", StringComparison.Ordinal) ? 1 : 0).Concat(samples.Order(StringComparer.Ordinal)).ToList();
    }

    /// <summary>Queues <see cref="LaterScreens"/> to be made while the first screen is on show.</summary>
    public static void QueueLaterScreens(TextureCache textures, IEnumerable<string> keys)
    {
        foreach (var key in keys) textures.QueuePrefetch(key);
    }

    /// <summary>
    /// What the screen turns to next by itself, front first: a new deal's front row, face down until it turns over half a
    /// second in, then the stock's top card. Known as soon as the scene is dealt, so their faces are made resident in the
    /// turns before (<see cref="TextureCache.ShowSoon"/>) and the frame that turns them over only draws.
    /// </summary>
    public static IReadOnlyList<string> ShownNext(Scene scene)
    {
        var keys = new List<string>();
        var cards = new List<CardValue>();
        scene.FindObjectsOfType(cards);
        foreach (var card in cards)
        {
            if (card.row == 1 && !card.CardIsOpen && Face(card.Sprites, card.cardNumber) is { } face && !keys.Contains(face)) keys.Add(face);
        }
        if (scene.FindObjectOfType<DeckOfCards>() is { deckReadyToUse: true, lastSlotInDeck: >= 0 } deck && deck.lastSlotInDeck < deck.CardsInDeck.Length
            && Face(deck.Sprites, deck.CardsInDeck[deck.lastSlotInDeck]) is { } top && !keys.Contains(top))
        {
            keys.Add(top);
        }
        return keys;
    }

    private static string? Face(CardSprites? sprites, int card) => sprites == null || card <= 0 ? null
        : card == CardValue.Joker ? sprites.JokerCard_sprite : sprites.cards_currentSkin[Math.Clamp(card, 0, 52)] is { Length: > 0 } key ? key : null;
}
