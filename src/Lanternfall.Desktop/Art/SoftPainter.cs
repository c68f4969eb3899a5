using System.Collections.Concurrent;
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
    public static Image? Paint(int width, int height, Action<Font> paint, int bands) => PaintAsync(width, height, paint, bands).GetAwaiter().GetResult();

    /// <summary>
    /// Paints on the painting threads: its bands join the queue behind those of pictures asked for before it. The
    /// threads are the painter's own, so a first start's painting never holds up the work the start-up hands the
    /// thread pool (settings, the backend, the scene), and no pool thread waits for a band.
    /// </summary>
    public static Task<Image?> PaintAsync(int width, int height, Action<Font> paint, int bands)
    {
        var size = (long)width * height * 4;
        if (width <= 0 || height <= 0 || size > int.MaxValue) return Task.FromResult<Image?>(null);
        // Zeroed: the transparent picture the art paints over.
        var pixels = (byte*)Raylib.MemAlloc((uint)size);
        if (pixels == null) return Task.FromResult<Image?>(null);
        bands = Math.Clamp(Math.Min(bands, height / LeastBandRows), 1, height);
        var rows = (height + bands - 1) / bands;
        var done = new TaskCompletionSource<Image?>(TaskCreationOptions.RunContinuationsAsynchronously);
        var job = new Job();
        var left = bands;
        var unsupported = 0;
        StartThreads();
        for (int band = 0; band < bands; band++)
        {
            var top = band * rows;
            Work.Add(() =>
            {
                try
                {
                    var canvas = new SoftCanvas(pixels, width, height, top, top + rows);
                    using (Gfx.Into(canvas, job)) paint(default);
                    if (canvas.Unsupported) Interlocked.Exchange(ref unsupported, 1);
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    // Art that fails here is painted on the GPU instead, as art that needs it is.
                    Interlocked.Exchange(ref unsupported, 1);
                }
                finally
                {
                    if (Interlocked.Decrement(ref left) == 0)
                    {
                        job.Dispose();
                        if (unsupported != 0)
                        {
                            Raylib.MemFree(pixels);
                            done.SetResult(null);
                        }
                        else
                        {
                            done.SetResult(new Image { Data = pixels, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
                        }
                    }
                }
            });
        }
        return done.Task;
    }

    private static readonly BlockingCollection<Action> Work = new(new ConcurrentQueue<Action>());
    private static int _started;

    /// <summary>One painting thread a core, started the first time a picture is painted, ending with the process.</summary>
    private static void StartThreads()
    {
        if (Interlocked.Exchange(ref _started, 1) != 0) return;
        for (int i = 0; i < Environment.ProcessorCount; i++)
        {
            new Thread(() =>
            {
                foreach (var work in Work.GetConsumingEnumerable()) work();
            })
            { IsBackground = true, Name = "Painter" }.Start();
        }
    }
}
