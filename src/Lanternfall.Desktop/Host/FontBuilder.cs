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
            // Text is drawn from the atlas alone; the glyphs' own bitmaps would only take memory.
            for (var i = 0; i < codepoints.Length; i++)
            {
                Raylib.UnloadImage(glyphs[i].Image);
                glyphs[i].Image = default;
            }
            AsPictureKind(ref atlas, recs, codepoints.Length);
            // Text is drawn far smaller than the atlas size, so it gets mipmaps; made here, off the frame thread.
            Raylib.ImageMipmaps(ref atlas);
            return new Parts((nint)glyphs, (nint)recs, codepoints.Length, atlas);
        }
    }

    /// <summary>
    /// Makes the atlas a texture of the same kind as the game's pictures (colour, width a power of two, height not):
    /// a software renderer compiles its drawing code once per kind of texture in a first start's first frame, about a
    /// tenth of a second each, and a grey atlas of its own kind cost one more. Grey and alpha become the same grey in
    /// each colour channel, which draws the same; no glyph reads the rows below the last one.
    /// </summary>
    private static void AsPictureKind(ref Image atlas, Rectangle* recs, int count)
    {
        // Cut to the rows the glyphs fill, so the colour atlas takes about the memory the grey one did.
        var used = 0;
        for (var i = 0; i < count; i++) used = Math.Max(used, (int)MathF.Ceiling(recs[i].Y + recs[i].Height) + Padding);
        var height = Math.Min(atlas.Height, used);
        if (IsPowerOfTwo(height)) height += ClearRows;
        Raylib.ImageFormat(ref atlas, PixelFormat.UncompressedR8G8B8A8);
        if (height < atlas.Height) Raylib.ImageCrop(ref atlas, new Rectangle(0, 0, atlas.Width, height));
        else if (height > atlas.Height) Raylib.ImageResizeCanvas(ref atlas, atlas.Width, height, 0, 0, new Color(0, 0, 0, 0));
    }

    private const int ClearRows = 4;

    private static bool IsPowerOfTwo(int n) => n > 0 && (n & (n - 1)) == 0;

    /// <summary>The atlas's texture kind as the window will get it: its pixel format, size and mipmap levels; waits for the glyphs.</summary>
    public (PixelFormat Format, int Width, int Height, int Mipmaps) AtlasShape
    {
        get
        {
            var atlas = _parts.GetAwaiter().GetResult().Atlas;
            return (atlas.Format, atlas.Width, atlas.Height, atlas.Mipmaps);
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
