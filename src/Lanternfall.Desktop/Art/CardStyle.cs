/*
 * Holds the palette and court style for each card design, which the drawing code looks up by
 * design number. The order of Designs is part of the contract: CardFaceArt treats designs 1 and 2
 * specially, and CardBackArt reads entry 2 for its medallion. Reordering the entries would pair
 * those special cases with the wrong colours.
 */
using Raylib_cs;
using static Lanternfall.Desktop.Art.Paint;

namespace Lanternfall.Desktop.Art;

/// <summary>Colours and court style of one card design.</summary>
internal sealed class CardStyle
{
    /// <summary>
    /// Being required, these must all be set in every initializer, so a new design that omits a
    /// colour does not compile.
    /// </summary>
    public required Color Face, FaceShade, Border;
    public required Color Hearts, Spades, Diamonds, Clubs;
    public required Color Gold, AccentA, AccentB, Skin, Hair, FrameFill;
    public required bool ModernCourts;

    /// <summary>
    /// Clubs is the fallback, so a value outside the four suits also gets its colour.
    /// </summary>
    public Color SuitColor(Suit s) => s switch
    {
        Suit.Hearts => Hearts,
        Suit.Spades => Spades,
        Suit.Diamonds => Diamonds,
        _ => Clubs,
    };

    /// <summary>
    /// A design number outside this array throws when it is used as an index.
    /// </summary>
    public static readonly CardStyle[] Designs =
    {
        // Classic: ivory, red and black, courts in red, blue and gold.
        new()
        {
            Face = C(252, 247, 234), FaceShade = C(240, 230, 208), Border = C(120, 104, 80),
            Hearts = C(196, 28, 40), Diamonds = C(196, 28, 40), Spades = C(28, 28, 34), Clubs = C(28, 28, 34),
            Gold = C(222, 172, 60), AccentA = C(38, 74, 150), AccentB = C(196, 40, 46),
            Skin = C(248, 214, 178), Hair = C(120, 72, 36), FrameFill = C(248, 236, 206), ModernCourts = false,
        },
        // Night: crisp white, crimson and ink, flat single-ended portraits.
        new()
        {
            Face = C(255, 255, 255), FaceShade = C(236, 240, 246), Border = C(70, 84, 110),
            Hearts = C(214, 36, 72), Diamonds = C(214, 36, 72), Spades = C(24, 34, 58), Clubs = C(24, 34, 58),
            Gold = C(236, 184, 72), AccentA = C(22, 150, 160), AccentB = C(240, 110, 90),
            Skin = C(242, 200, 166), Hair = C(50, 42, 60), FrameFill = C(232, 244, 246), ModernCourts = true,
        },
        // Four colours: each suit its own hue.
        new()
        {
            Face = C(253, 251, 245), FaceShade = C(238, 236, 226), Border = C(96, 100, 96),
            Hearts = C(204, 30, 38), Diamonds = C(22, 92, 204), Spades = C(24, 24, 30), Clubs = C(18, 128, 58),
            Gold = C(226, 178, 64), AccentA = C(120, 70, 150), AccentB = C(230, 140, 40),
            Skin = C(246, 210, 176), Hair = C(92, 60, 40), FrameFill = C(244, 240, 226), ModernCourts = false,
        },
    };
}
