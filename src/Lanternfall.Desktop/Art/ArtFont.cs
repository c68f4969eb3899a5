namespace Lanternfall.Desktop.Art;

/// <summary>The glyphs the one game font is loaded with: every one the art and the interface use.</summary>
public static class ArtFont
{
    private static readonly int[] Symbols =
    {
        0x2190, 0x2191, 0x2192, 0x2193, // arrows
        0x21BA, 0x21BB,                 // undo / redo circles
        0x2022, 0x2026, 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x20AC, 0x2122,
        0x2605, 0x2606,                 // stars
        0x2660, 0x2661, 0x2662, 0x2663, 0x2664, 0x2665, 0x2666, 0x2667, // suits
        0x266A, 0x266B,                 // notes
        0x2699, 0x2713, 0x2714, 0x2715, 0x2716, 0x2744, 0x2764,
        0x25B6, 0x25C0, 0x25CF, 0x25CB, 0x2302, 0x26A1, 0x2691, 0x2602,
    };

    /// <summary>The codepoints loaded: ASCII, Latin-1 letters and the symbols above.</summary>
    public static int[] Codepoints()
    {
        var list = new List<int>(300);
        for (int c = 32; c <= 126; c++) list.Add(c);
        for (int c = 160; c <= 255; c++) list.Add(c);
        list.Add(0x00D7);
        foreach (var s in Symbols) if (!list.Contains(s)) list.Add(s);
        return list.ToArray();
    }
}
