using Raylib_cs;

namespace Lanternfall.Desktop.Art;

/// <summary>
/// Paints a picture on the processor, in bands of rows on as many cores as there are, each band running the whole
/// art into its own rows of one shared buffer; the buffer is then both uploaded and written to the cache.
/// </summary>
internal static unsafe class SoftPainter
{
    // A band is at least this tall, so a small picture is not split past the point where it pays.
    private const int LeastBandRows = 48;

    /// <summary>The pictures a painting shares between its bands (noise and gradients), freed when it is done.</summary>
    public sealed class Job : IDisposable
    {
        private readonly Dictionary<string, Image> _images = new(StringComparer.Ordinal);
        private readonly List<SoftTexture> _textures = new();
        private const uint FirstId = 0x40000000;

        public Image Image(string name, Func<Image> make)
        {
            lock (_images)
            {
                if (!_images.TryGetValue(name, out var image)) _images[name] = image = make();
                return image;
            }
        }

        /// <summary>The bands share one texture per picture and way of sampling it.</summary>
        public Texture2D AddTexture(Image image, bool smooth)
        {
            lock (_textures)
            {
                if (!SoftTexture.Handles(image.Format)) return default;
                var index = _textures.FindIndex(t => t.Pixels == (nint)image.Data && t.Smooth == smooth);
                if (index < 0)
                {
                    _textures.Add(new SoftTexture(image, smooth));
                    index = _textures.Count - 1;
                }
                return new Texture2D { Id = FirstId + (uint)index, Width = image.Width, Height = image.Height, Mipmaps = 1, Format = image.Format };
            }
        }

        public SoftTexture? Texture(Texture2D texture)
        {
            lock (_textures)
            {
                var i = (long)texture.Id - FirstId;
                return i >= 0 && i < _textures.Count ? _textures[(int)i] : null;
            }
        }

        public void Dispose()
        {
            foreach (var image in _images.Values) Raylib.UnloadImage(image);
            _images.Clear();
        }
    }

    /// <summary>The painted picture (RGBA, bottom-up, freed with UnloadImage), or null when the art needs the GPU.</summary>
    public static Image? Paint(int width, int height, Action<Font> paint, int bands)
    {
        var size = (long)width * height * 4;
        if (width <= 0 || height <= 0 || size > int.MaxValue) return null;
        // Zeroed: the transparent picture the art paints over.
        var pixels = (byte*)Raylib.MemAlloc((uint)size);
        if (pixels == null) return null;
        bands = Math.Clamp(Math.Min(bands, height / LeastBandRows), 1, height);
        var rows = (height + bands - 1) / bands;
        var unsupported = 0;
        using (var job = new Job())
        {
            Parallel.For(0, bands, new ParallelOptions { MaxDegreeOfParallelism = bands }, band =>
            {
                var canvas = new SoftCanvas(pixels, width, height, band * rows, (band + 1) * rows);
                using (Gfx.Into(canvas, job)) paint(default);
                if (canvas.Unsupported) Interlocked.Exchange(ref unsupported, 1);
            });
        }
        if (unsupported != 0)
        {
            Raylib.MemFree(pixels);
            return null;
        }
        return new Image { Data = pixels, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }
}
