using Raylib_cs;
using static Lanternfall.Desktop.Art.Paint;

namespace Lanternfall.Desktop.Art;

/// <summary>The face of a standard card: frame, corner indices, pips or court figure.</summary>
internal static class CardFaceArt
{
    public const int W = 256, H = 358;
    public const float Radius = 20f;

    public static void Blank(CardStyle st)
    {
        // Transparent corners carry the border colour, so filtering never darkens the edge.
        ClearTo(st.Border);
        RoundRect(0, 0, W, H, Radius, st.Border);
        RoundRectGradient(2.5f, 2.5f, W - 5, H - 5, Radius - 2.5f, st.Face, st.FaceShade);
    }

    public static void Draw(int design, int index, Font font)
    {
        var st = CardStyle.Designs[design];
        var suit = SuitShapes.SuitOfCard(index);
        int rank = SuitShapes.RankOfCard(index);
        var col = st.SuitColor(suit);
        Blank(st);
        if (rank == 1) Ace(st, suit, col, design);
        else if (rank <= 10) Pips(suit, rank, col);
        else if (st.ModernCourts) CourtFigureArt.Modern(st, suit, rank, font);
        else CourtFigureArt.Classic(st, suit, rank, font);
        Corner(font, rank, suit, col, design);
        Rotated(W / 2f, H / 2f, 180, () => Corner(font, rank, suit, col, design));
    }

    private static void Corner(Font font, int rank, Suit suit, Color col, int design)
    {
        string t = PipLayout.RankText(rank);
        // Four-colour deck gets slightly larger indices, because colour is what those players rely on.
        float size = design == 2 ? 52 : 48;
        float spacing = rank == 10 ? -5 : 0;
        float cx = rank == 10 ? 26 : 25;
        Text(font, t, cx, 33, rank == 10 ? size * 0.9f : size, col, 0, spacing);
        SuitShapes.Draw(suit, 25, 76, design == 2 ? 32 : 29, col);
    }

    private static void Pips(Suit suit, int rank, Color col)
    {
        const float x0 = 80, x1 = 176, y0 = 66, y1 = 292;
        float size = rank >= 9 ? 50 : 54;
        foreach (var p in PipLayout.For(rank))
        {
            float x = x0 + (x1 - x0) * p.X, y = y0 + (y1 - y0) * p.Y;
            SuitShapes.Draw(suit, x, y, size, col, p.Y > 0.5f);
        }
    }

    private static void Ace(CardStyle st, Suit suit, Color col, int design)
    {
        float cx = W / 2f, cy = H / 2f;
        if (design == 1)
        {
            // Night design: pip on a pale disc with a thin accent ring.
            Circle(cx, cy, 84, Lighten(st.AccentA, 0.88f));
            Ring(cx, cy, 84, 87, Fade(st.AccentA, 0.7f));
            SuitShapes.Draw(suit, cx, cy, 120, col);
            return;
        }
        // Classic: a filigree ring of small dots and diamonds around a large pip.
        var g = Fade(st.Gold, 0.9f);
        Ring(cx, cy, 92, 95, g);
        Ring(cx, cy, 84, 85.5f, Fade(st.Gold, 0.6f));
        for (int i = 0; i < 24; i++)
        {
            float a = i * MathF.Tau / 24;
            float x = cx + MathF.Cos(a) * 89, y = cy + MathF.Sin(a) * 89;
            if (i % 2 == 0) Star(x, y, 6, 2.5f, 4, i * 15, st.Gold);
            else Circle(x, y, 2.2f, Fade(col, 0.8f));
        }
        float size = suit == Suit.Spades ? 150 : 136;
        if (suit == Suit.Spades)
        {
            // The traditional ornate ace of spades: a pip with an inset pattern.
            SuitShapes.Draw(suit, cx, cy, size, col);
            SuitShapes.Draw(suit, cx, cy - 10, size * 0.58f, st.Gold);
            SuitShapes.Draw(suit, cx, cy - 10, size * 0.52f, col);
            Star(cx, cy - 18, 9, 3.5f, 4, 0, st.Gold);
        }
        else
        {
            SuitShapes.Draw(suit, cx, cy, size, col);
            if (suit != Suit.Clubs) SuitShapes.Draw(suit, cx - 18, cy - 22, size * 0.22f, Fade(Lighten(col, 0.6f), 0.55f));
            else Star(cx, cy - 34, 10, 4, 4, 0, st.Gold);
        }
    }
}
