using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;

namespace Lanternfall.Desktop.Art;

/// <summary>
/// One band of rows of a picture painted on the processor, by the rules the GPU paints with: triangles cover the
/// pixels whose centres they hold (edges snapped to 1/256 of a pixel, shared edges owned once), colours blend across a
/// triangle, and each pixel blends over the target as the host paints (colour over, alpha accumulating). Rows are
/// stored bottom-up, as a picture read back from a render texture is, so both kinds are drawn and cached alike.
/// </summary>
internal sealed unsafe class SoftCanvas
{
    private const int SubPixel = 256;
    private readonly byte* _pixels;
    private readonly int _width, _height, _top, _bottom;
    private readonly Stack<Matrix3x2> _saved = new();
    private Matrix3x2 _matrix = Matrix3x2.Identity;
    private bool _erase;

    /// <param name="pixels">RGBA, width × height, bottom-up; this canvas writes only the art rows [top, bottom).</param>
    public SoftCanvas(byte* pixels, int width, int height, int top, int bottom)
    {
        _pixels = pixels;
        _width = width;
        _height = height;
        _top = Math.Max(0, top);
        _bottom = Math.Min(height, bottom);
    }

    /// <summary>Set when the art asked for something only the GPU paints; the picture is then painted there instead.</summary>
    public bool Unsupported { get; set; }

    public void PushMatrix() => _saved.Push(_matrix);

    public void PopMatrix()
    {
        if (_saved.Count > 0) _matrix = _saved.Pop();
    }

    // As the GPU's matrix stack does: a new transform applies to what is drawn before the ones already there.
    public void Translate(float x, float y) => _matrix = Matrix3x2.CreateTranslation(x, y) * _matrix;

    public void Scale(float x, float y) => _matrix = Matrix3x2.CreateScale(x, y) * _matrix;

    public void Rotate(float degrees) => _matrix = Matrix3x2.CreateRotation(degrees * MathF.PI / 180f) * _matrix;

    /// <summary>Shapes replace the target instead of blending over it (to cut holes), until called with false.</summary>
    public void Erase(bool on) => _erase = on;

    private bool[]? _mask;

    /// <summary>
    /// The union of what <paramref name="draw"/> covers, blended once in one colour: a line drawn as joined pieces
    /// then shows no darker joints, as the GPU's own lines show none.
    /// </summary>
    public void Union(Color c, Action draw)
    {
        if (_bottom <= _top) return;
        _mask = new bool[(_bottom - _top) * _width];
        try
        {
            draw();
        }
        finally
        {
            var mask = _mask;
            _mask = null;
            uint src = Quantize(ToVector(c));
            for (int y = _top; y < _bottom; y++)
            {
                uint* row = (uint*)(_pixels + (long)Row(y) * _width * 4);
                int at = (y - _top) * _width;
                for (int x = 0; x < _width; x++)
                {
                    if (mask[at + x]) row[x] = _erase ? src : Blend(src, row[x]);
                }
            }
        }
    }

    /// <summary>Every pixel of the band set to the colour.</summary>
    public void Clear(Color c)
    {
        uint v = (uint)(c.R | (c.G << 8) | (c.B << 16) | (c.A << 24));
        for (int y = _top; y < _bottom; y++)
        {
            new Span<uint>(_pixels + (long)Row(y) * _width * 4, _width).Fill(v);
        }
    }

    private int Row(int artY) => _height - 1 - artY;

    public void Triangle(Vector2 a, Vector2 b, Vector2 c, Color col) => Triangle(a, col, b, col, c, col);

    public void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color col)
    {
        Triangle(a, col, b, col, c, col);
        Triangle(a, col, c, col, d, col);
    }

    public void Triangle(Vector2 a, Color ca, Vector2 b, Color cb, Vector2 c, Color cc) =>
        Fill(Vector2.Transform(a, _matrix), Vector2.Transform(b, _matrix), Vector2.Transform(c, _matrix), ca, cb, cc, null, default, default, default);

    /// <summary>A texture drawn into a quad (corners in order round it), tinted, sampled as the GPU samples it.</summary>
    public void TexturedQuad(SoftTexture texture, Vector2 p0, Vector2 t0, Vector2 p1, Vector2 t1, Vector2 p2, Vector2 t2, Vector2 p3, Vector2 t3, Color tint)
    {
        // A black tint leaves only the texture's alpha, and of an opaque texture nothing at all: a plain fill.
        if (tint.R == 0 && tint.G == 0 && tint.B == 0 && texture.Opaque)
        {
            Quad(p0, p1, p2, p3, tint);
            return;
        }
        var q0 = Vector2.Transform(p0, _matrix);
        var q1 = Vector2.Transform(p1, _matrix);
        var q2 = Vector2.Transform(p2, _matrix);
        var q3 = Vector2.Transform(p3, _matrix);
        Fill(q0, q1, q2, tint, tint, tint, texture, t0, t1, t2);
        Fill(q0, q2, q3, tint, tint, tint, texture, t0, t2, t3);
    }

    private void Fill(Vector2 a, Vector2 b, Vector2 c, Color ca, Color cb, Color cc, SoftTexture? texture, Vector2 ta, Vector2 tb, Vector2 tc)
    {
        // Fixed-point corners; the pixel centre is sampled, so the corners move by half a pixel instead.
        long ax = Snap(a.X), ay = Snap(a.Y), bx = Snap(b.X), by = Snap(b.Y), cx = Snap(c.X), cy = Snap(c.Y);
        long area = (bx - ax) * (cy - ay) - (by - ay) * (cx - ax);
        if (area == 0) return;
        if (area < 0)
        {
            (bx, cx) = (cx, bx);
            (by, cy) = (cy, by);
            (b, c) = (c, b);
            (cb, cc) = (cc, cb);
            (tb, tc) = (tc, tb);
        }
        int minX = (int)Math.Max(0, CeilDiv(Math.Min(ax, Math.Min(bx, cx)))), maxX = (int)Math.Min(_width - 1, FloorDiv(Math.Max(ax, Math.Max(bx, cx))));
        int minY = (int)Math.Max(_top, CeilDiv(Math.Min(ay, Math.Min(by, cy)))), maxY = (int)Math.Min(_bottom - 1, FloorDiv(Math.Max(ay, Math.Max(by, cy))));
        if (minX > maxX || minY > maxY) return;

        // Edge functions, each >= 0 inside; an edge the GPU would not own takes no pixel exactly on it.
        long e0dx = by - cy, e0dy = cx - bx, e1dx = cy - ay, e1dy = ax - cx, e2dx = ay - by, e2dy = bx - ax;
        long bias0 = TopLeft(bx, by, cx, cy) ? 0 : -1, bias1 = TopLeft(cx, cy, ax, ay) ? 0 : -1, bias2 = TopLeft(ax, ay, bx, by) ? 0 : -1;

        bool oneColour = Same(ca, cb) && Same(ca, cc), solid = texture == null && oneColour;
        // Colours and texture coordinates blend by the unsnapped corners, at pixel centres.
        float fx = a.X, fy = a.Y;
        float d = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (MathF.Abs(d) < 1e-12f) d = 1e-12f;
        float w1dx = (c.Y - a.Y) / d, w1dy = -(c.X - a.X) / d, w2dx = -(b.Y - a.Y) / d, w2dy = (b.X - a.X) / d;
        var va = ToVector(ca);
        var vb = ToVector(cb) - va;
        var vc = ToVector(cc) - va;
        var sa = new Vector2(ta.X, ta.Y);
        var sb = tb - ta;
        var sc = tc - ta;
        uint solidPixel = solid ? Quantize(va) : 0;

        for (int y = minY; y <= maxY; y++)
        {
            long py = (long)y * SubPixel;
            long px0 = (long)minX * SubPixel;
            // Along a row each edge function changes by a fixed step a pixel, so the covered pixels are one span.
            int from = minX, to = maxX;
            if (!Span(e0dx * (px0 - bx) + e0dy * (py - by) + bias0, e0dx * SubPixel, ref from, ref to, minX)) continue;
            if (!Span(e1dx * (px0 - cx) + e1dy * (py - cy) + bias1, e1dx * SubPixel, ref from, ref to, minX)) continue;
            if (!Span(e2dx * (px0 - ax) + e2dy * (py - ay) + bias2, e2dx * SubPixel, ref from, ref to, minX)) continue;
            uint* row = (uint*)(_pixels + (long)Row(y) * _width * 4);
            if (_mask != null)
            {
                // Collected for one blend per pixel when the shape is whole.
                new Span<bool>(_mask, (y - _top) * _width + from, to - from + 1).Fill(true);
                continue;
            }
            if (solid)
            {
                if (_erase) new Span<uint>(row + from, to - from + 1).Fill(solidPixel);
                else if (solidPixel >> 24 == 255) new Span<uint>(row + from, to - from + 1).Fill(solidPixel);
                else for (int x = from; x <= to; x++) row[x] = Blend(solidPixel, row[x]);
                continue;
            }
            float cyf = y + 0.5f - fy;
            if (texture != null && oneColour)
            {
                // One tint over a texture: the coordinates step by a fixed amount a pixel.
                float cx0 = from + 0.5f - fx;
                float l1 = w1dx * cx0 + w1dy * cyf, l2 = w2dx * cx0 + w2dy * cyf;
                var uv = sa + sb * l1 + sc * l2;
                var duv = sb * w1dx + sc * w2dx;
                if (duv.Y == 0 && texture.Smooth)
                {
                    // A row of an upright quad reads one pair of texture rows.
                    texture.SampleRow(uv.X, duv.X, uv.Y, ca, row + from, to - from + 1, _erase);
                    continue;
                }
                for (int x = from; x <= to; x++, uv += duv)
                {
                    uint src = Tint(texture.Sample(uv.X, uv.Y), ca);
                    row[x] = _erase ? src : Blend(src, row[x]);
                }
                continue;
            }
            for (int x = from; x <= to; x++)
            {
                float cxf = x + 0.5f - fx;
                float l1 = w1dx * cxf + w1dy * cyf, l2 = w2dx * cxf + w2dy * cyf;
                var colour = va + vb * l1 + vc * l2;
                if (texture != null) colour *= Unpack(texture.Sample((sa + sb * l1 + sc * l2).X, (sa + sb * l1 + sc * l2).Y));
                uint src = Quantize(colour);
                row[x] = _erase ? src : Blend(src, row[x]);
            }
        }
    }

    /// <summary>Narrows [from, to] to the pixels where w + step·(x − first) is not negative; false when none are left.</summary>
    private static bool Span(long w, long step, ref int from, ref int to, int first)
    {
        if (step == 0) return w >= 0 && from <= to;
        if (step > 0)
        {
            // Least k with w + step·k >= 0.
            long k = w >= 0 ? 0 : (-w + step - 1) / step;
            if (first + k > from) from = (int)Math.Min(int.MaxValue, first + k);
        }
        else
        {
            // Greatest k with w + step·k >= 0.
            if (w < 0) return false;
            long k = w / -step;
            if (first + k < to) to = (int)(first + k);
        }
        return from <= to;
    }

    // Colours compared as they are, without boxing them (this runs for every triangle of every band).
    private static bool Same(Color a, Color b) => a.R == b.R && a.G == b.G && a.B == b.B && a.A == b.A;

    private static long Snap(float v) => (long)MathF.Round((v - 0.5f) * SubPixel);

    private static long CeilDiv(long v) => v >= 0 ? (v + SubPixel - 1) / SubPixel : -((-v) / SubPixel);

    private static long FloorDiv(long v) => v >= 0 ? v / SubPixel : -((-v + SubPixel - 1) / SubPixel);

    // The GPU owns the edges that are lowest and leftmost in the picture as stored (bottom-up), which with y pointing
    // down the art and corners turning clockwise on screen are the edges that run left along the bottom or run up.
    private static bool TopLeft(long x0, long y0, long x1, long y1) => (y0 == y1 && x1 < x0) || y1 < y0;

    private static Vector4 Unpack(uint p) => new Vector4(p & 0xFF, (p >> 8) & 0xFF, (p >> 16) & 0xFF, p >> 24) / 255f;

    internal static uint Tint(uint p, Color c) =>
        Mul(p & 0xFF, c.R) | (Mul((p >> 8) & 0xFF, c.G) << 8) | (Mul((p >> 16) & 0xFF, c.B) << 16) | (Mul(p >> 24, c.A) << 24);

    private static Vector4 ToVector(Color c) => new(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);

    private static uint Quantize(Vector4 c)
    {
        static uint B(float v) => (uint)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);
        return B(c.X) | (B(c.Y) << 8) | (B(c.Z) << 16) | (B(c.W) << 24);
    }

    /// <summary>Colour: source over by its alpha; alpha: source plus what the source leaves of the target.</summary>
    internal static uint Blend(uint src, uint dst)
    {
        uint sa = src >> 24, ia = 255 - sa;
        uint r = Add(Mul(src & 0xFF, sa), Mul(dst & 0xFF, ia));
        uint g = Add(Mul((src >> 8) & 0xFF, sa), Mul((dst >> 8) & 0xFF, ia));
        uint b = Add(Mul((src >> 16) & 0xFF, sa), Mul((dst >> 16) & 0xFF, ia));
        uint a = Add(sa, Mul(dst >> 24, ia));
        return r | (g << 8) | (b << 16) | (a << 24);
    }

    // x·y/255, rounded to nearest, in integers.
    private static uint Mul(uint x, uint y)
    {
        uint t = x * y + 128;
        return (t + (t >> 8)) >> 8;
    }

    private static uint Add(uint x, uint y) => Math.Min(255u, x + y);
}

/// <summary>A picture the processor samples while painting: RGBA or grey pixels, smoothed or not, repeating past its edges.</summary>
internal sealed unsafe class SoftTexture
{
    public readonly int Width, Height;
    public readonly bool Smooth;
    /// <summary>The picture's own pixels, which the texture reads in place when they are RGBA already.</summary>
    public readonly nint Pixels;
    private readonly uint* _texels;
    private readonly uint[]? _converted;

    public SoftTexture(Image image, bool smooth)
    {
        Width = image.Width;
        Height = image.Height;
        Smooth = smooth;
        Pixels = (nint)image.Data;
        var data = (byte*)image.Data;
        var count = Width * Height;
        if (image.Format == PixelFormat.UncompressedR8G8B8A8)
        {
            _texels = (uint*)data;
        }
        else
        {
            _converted = GC.AllocateUninitializedArray<uint>(count, pinned: true);
            for (int i = 0; i < count; i++)
            {
                _converted[i] = image.Format switch
                {
                    PixelFormat.UncompressedGrayscale => data[i] * 0x010101u | 0xFF000000u,
                    PixelFormat.UncompressedGrayAlpha => data[2 * i] * 0x010101u | ((uint)data[2 * i + 1] << 24),
                    _ => 0xFFFFFFFFu,
                };
            }
            _texels = (uint*)Unsafe.AsPointer(ref _converted[0]);
        }
        var opaque = true;
        for (int i = 0; i < count && opaque; i++) opaque = _texels[i] >> 24 == 255;
        Opaque = opaque;
    }

    /// <summary>Every texel fully opaque.</summary>
    public readonly bool Opaque;

    /// <summary>The texel colour at (u, v), packed RGBA; smoothed between the four nearest with weights of 1/256.</summary>
    public uint Sample(float u, float v)
    {
        if (!Smooth) return _texels[Wrap((int)MathF.Floor(v * Height), Height) * Width + Wrap((int)MathF.Floor(u * Width), Width)];
        float fu = u * Width - 0.5f, fv = v * Height - 0.5f;
        int iu = (int)MathF.Floor(fu), iv = (int)MathF.Floor(fv);
        uint wu = (uint)((fu - iu) * 256f), wv = (uint)((fv - iv) * 256f);
        int x0 = (uint)iu < (uint)Width ? iu : Wrap(iu, Width), y0 = (uint)iv < (uint)Height ? iv : Wrap(iv, Height);
        int x1 = x0 + 1 == Width ? 0 : x0 + 1, r0 = y0 * Width, r1 = (y0 + 1 == Height ? 0 : y0 + 1) * Width;
        var t = _texels;
        uint a = t[r0 + x0], b = t[r0 + x1], c = t[r1 + x0], d = t[r1 + x1];
        // Two channels at a time, each in 16 bits of a word.
        uint top0 = Lerp(a & 0x00FF00FF, b & 0x00FF00FF, wu), top1 = Lerp((a >> 8) & 0x00FF00FF, (b >> 8) & 0x00FF00FF, wu);
        uint bot0 = Lerp(c & 0x00FF00FF, d & 0x00FF00FF, wu), bot1 = Lerp((c >> 8) & 0x00FF00FF, (d >> 8) & 0x00FF00FF, wu);
        return Lerp(top0, bot0, wv) | (Lerp(top1, bot1, wv) << 8);
    }

    /// <summary>Tinted texels along one texture row pair (v fixed, u stepping), blended into (or replacing) the pixels.</summary>
    public void SampleRow(float u, float du, float v, Color tint, uint* pixels, int count, bool replace)
    {
        float fv = v * Height - 0.5f;
        int iv = (int)MathF.Floor(fv);
        uint wv = (uint)((fv - iv) * 256f);
        int y0 = Wrap(iv, Height);
        int r0 = y0 * Width, r1 = (y0 + 1 == Height ? 0 : y0 + 1) * Width;
        var t = _texels;
        float fu = u * Width - 0.5f, dfu = du * Width;
        for (int i = 0; i < count; i++, fu += dfu)
        {
            int iu = (int)MathF.Floor(fu);
            uint wu = (uint)((fu - iu) * 256f);
            int x0 = (uint)iu < (uint)Width ? iu : Wrap(iu, Width);
            int x1 = x0 + 1 == Width ? 0 : x0 + 1;
            uint a = t[r0 + x0], b = t[r0 + x1], c = t[r1 + x0], d = t[r1 + x1];
            uint top0 = Lerp(a & 0x00FF00FF, b & 0x00FF00FF, wu), top1 = Lerp((a >> 8) & 0x00FF00FF, (b >> 8) & 0x00FF00FF, wu);
            uint bot0 = Lerp(c & 0x00FF00FF, d & 0x00FF00FF, wu), bot1 = Lerp((c >> 8) & 0x00FF00FF, (d >> 8) & 0x00FF00FF, wu);
            uint src = SoftCanvas.Tint(Lerp(top0, bot0, wv) | (Lerp(top1, bot1, wv) << 8), tint);
            pixels[i] = replace ? src : SoftCanvas.Blend(src, pixels[i]);
        }
    }

    // (x·(256 − w) + y·w) / 256, rounded, on the two 8-bit channels held at bits 0 and 16.
    private static uint Lerp(uint x, uint y, uint w) => ((x * (256 - w) + y * w + 0x00800080) >> 8) & 0x00FF00FF;

    private static int Wrap(int i, int n)
    {
        i %= n;
        return i < 0 ? i + n : i;
    }

    public static bool Handles(PixelFormat format) =>
        format is PixelFormat.UncompressedR8G8B8A8 or PixelFormat.UncompressedGrayscale or PixelFormat.UncompressedGrayAlpha;
}
