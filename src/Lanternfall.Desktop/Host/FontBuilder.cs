using Lanternfall.Desktop.Art;
using Raylib_cs;

namespace Lanternfall.Desktop.Host;

/// <summary>
/// Builds the game font in two halves: the glyphs are rasterised on a worker thread while the window opens,
/// and only the upload of the atlas waits for the window.
/// </summary>
public sealed unsafe class FontBuilder
{
    private const int Padding = 4;
    private readonly Task<Parts> _parts;
    private readonly int _size;

    private readonly record struct Parts(nint Glyphs, nint Recs, int Count, Image Atlas);

    public FontBuilder(string path, int size)
    {
        _size = size;
        _parts = Task.Run(() => Rasterise(path, size));
    }

    private static Parts Rasterise(string path, int size)
    {
        var data = File.ReadAllBytes(path);
        var codepoints = ArtFont.Codepoints();
        fixed (byte* d = data)
        fixed (int* cps = codepoints)
        {
            var glyphs = Raylib.LoadFontData(d, data.Length, size, cps, codepoints.Length, FontType.Default);
            Rectangle* recs = null;
            var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, Padding, 0);
            // Text is drawn far smaller than the atlas size, so it gets mipmaps; made here, off the frame thread.
            Raylib.ImageMipmaps(ref atlas);
            return new Parts((nint)glyphs, (nint)recs, codepoints.Length, atlas);
        }
    }

    /// <summary>The finished font; call on the frame thread once the window exists.</summary>
    public Font Finish()
    {
        var parts = _parts.GetAwaiter().GetResult();
        var font = new Font
        {
            BaseSize = _size,
            GlyphCount = parts.Count,
            GlyphPadding = Padding,
            Glyphs = (GlyphInfo*)parts.Glyphs,
            Recs = (Rectangle*)parts.Recs,
            Texture = Raylib.LoadTextureFromImage(parts.Atlas),
        };
        Raylib.UnloadImage(parts.Atlas);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return font;
    }
}
