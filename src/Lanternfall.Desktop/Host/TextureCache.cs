using System.Diagnostics;
using Lanternfall.Desktop.Art;
using Raylib_cs;

namespace Lanternfall.Desktop.Host;

/// <summary>
/// Pictures by key. Each is painted by the art catalog the first time it is needed (on workers when the art can be
/// painted on the processor, else into a render texture) and kept in a disk cache, so later starts read it back (on a
/// worker thread) instead of painting it again. Painting on the frame thread is spread over frames by a time budget,
/// so start-up does only what the first screen needs.
/// </summary>
public sealed class TextureCache : IDisposable
{
    private readonly Dictionary<string, Texture2D> _textures = new();
    private IReadOnlySet<string> _keep = new HashSet<string>();
    private bool _waitForReads;
    private int _pendingWrites;
    private const int MostPendingWrites = 3;
    private readonly Dictionary<string, Task<Image?>> _reading = new();
    private readonly HashSet<string> _unknown = new();
    private readonly List<string> _prefetch = new();
    private int _prefetchNext;
    // Pictures are written to the cache one after another, so only a few wait in memory at a time; a screen-sized one
    // (the longest to write) has a line of its own, so the small ones behind it, and the painting ahead that waits
    // for their writes, do not wait for it.
    private Task _writing = Task.CompletedTask, _writingLarge = Task.CompletedTask;
    // Pictures painted ahead on workers join the same lines of writes.
    private readonly object _writeLock = new();
    private readonly Queue<string> _wanted = new();
    private readonly HashSet<string> _wantedSet = new();
    private readonly string? _cacheFolder;
    private Font _font;
    private double _budgetMs = double.PositiveInfinity;

    /// <param name="cacheFolder">Where painted pictures are kept between runs; null keeps none.</param>
    public TextureCache(string? cacheFolder) => _cacheFolder = cacheFolder;

    public int Count => _textures.Count;

    private readonly WebPictures _web = new();

    /// <summary>The game's downloaded pictures, drawn by their keys like painted ones.</summary>
    public Lanternfall.Engine.PictureStore? Pictures
    {
        get => _web.Store;
        set => _web.Store = value;
    }

    /// <summary>The font the art paints its text with; set once the window exists.</summary>
    public void SetFont(Font font) => _font = font;

    /// <summary>
    /// Starts reading cached pictures from disk on worker threads (painting those not cached yet that the processor can
    /// paint); safe before the window exists, and from the thread building the first scene while the window opens.
    /// </summary>
    public void StartReading(IEnumerable<string> keys)
    {
        // The largest first: one painted on workers takes longest, and the small ones fill in around it.
        lock (_reading)
        {
            foreach (var key in keys.OrderByDescending(Area)) StartReading(key);
        }
    }

    private static long Area(string key) => ArtCatalog.TryGetSize(key, out var w, out var h) ? (long)w * h : 0;

    private void StartReading(string key)
    {
        // One on the GPU already (the splash's table, shown by the menu too) is not decoded again: nothing would upload
        // that copy, and it would stay in memory until the picture was let go.
        if (_cacheFolder == null || _reading.ContainsKey(key) || _textures.ContainsKey(key)) return;
        var file = CacheFile(key);
        if (_saving.TryGetValue(key, out var saving))
        {
            // Painted a moment ago and being written: read once written, not painted a second time.
            _reading[key] = saving.ContinueWith(_ => Load(key, file), TaskScheduler.Default);
            return;
        }
        if (!File.Exists(file))
        {
            // Not cached yet: a picture the processor can paint is painted on workers now, uploaded when it is wanted
            // and then written to the cache from the same pixels.
            if (!ArtCatalog.PaintsOnProcessor(key)) return;
            _unsaved.Add(key);
            var paintStart = Stopwatch.GetTimestamp();
            _reading[key] = ArtCatalog.PaintOnProcessorAsync(key, Environment.ProcessorCount).ContinueWith(t =>
            {
                FrameTrace.Span($"painted {key} on all cores", paintStart);
                return WithMipmaps(t.Result);
            }, TaskScheduler.Default);
            return;
        }
        _reading[key] = Task.Run(() => Load(key, file));
    }

    private static Image? Load(string key, string file)
    {
        var readStart = Stopwatch.GetTimestamp();
        using var traced = new Traced($"read {key}", readStart);
        if (!Whole(file)) return null;
        var image = Raylib.LoadImage(file);
        if (image.Width == 0) return null;
        // Mipmaps made here, on the worker, leave only the upload to the frame thread.
        if (NeedsMipmaps(image.Width)) Raylib.ImageMipmaps(ref image);
        return image;
    }

    /// <summary>
    /// Whether the file ends as a whole picture does: a QOI decoder fills a cut-off file out with its last pixel instead
    /// of failing, so a damaged one would be shown, not painted again.
    /// </summary>
    private static bool Whole(string file)
    {
        try
        {
            using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
            if (stream.Length < QoiHeader + QoiEnd.Length) return false;
            Span<byte> head = stackalloc byte[4];
            stream.ReadExactly(head);
            Span<byte> end = stackalloc byte[QoiEnd.Length];
            stream.Seek(-QoiEnd.Length, SeekOrigin.End);
            stream.ReadExactly(end);
            return head.SequenceEqual("qoif"u8) && end.SequenceEqual(QoiEnd);
        }
        catch (IOException)
        {
            return false;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }

    private const int QoiHeader = 14;
    private static ReadOnlySpan<byte> QoiEnd => [0, 0, 0, 0, 0, 0, 0, 1];

    // The writes under way by key, so a picture wanted while it is written is read after it.
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, Task> _saving = new(StringComparer.Ordinal);

    // Painted on workers and not written to the cache yet: written once uploaded, from the same pixels.
    private readonly HashSet<string> _unsaved = new(StringComparer.Ordinal);

    private static Image? PaintOnWorkers(string key) => WithMipmaps(ArtCatalog.PaintOnProcessor(key, Environment.ProcessorCount));

    private static Image? WithMipmaps(Image? painted)
    {
        if (painted is not { } image) return null;
        // The cache keeps the picture itself; its mipmaps follow it in the same buffer, for the upload only.
        if (NeedsMipmaps(image.Width)) Raylib.ImageMipmaps(ref image);
        return image;
    }

    /// <summary>
    /// Makes the pictures a screen shows before it is drawn: all are read from the disk cache on workers at once, then
    /// uploaded as they arrive; pictures not in the cache are painted while the budget lasts, the rest in later frames.
    /// </summary>
    public void Preload(IReadOnlyCollection<string> keys, double budgetMilliseconds)
    {
        StartReading(keys);
        _budgetMs = budgetMilliseconds;
        _waitForReads = true;
        // Those already read first, then the ones to paint here, and last those still being read or painted on workers,
        // which meanwhile go on beside the painting. The ones to paint are all painted before any is read back: a
        // renderer that draws on threads of its own (a software one) then draws one while the next is being painted,
        // instead of each readback waiting for its own picture alone.
        List<(string Key, RenderTexture2D Target)>? painted = null;
        foreach (var key in keys.OrderBy(k => !_reading.TryGetValue(k, out var reading) ? 1 : reading.IsCompleted ? 0 : 2))
        {
            if (_textures.ContainsKey(key) || Lanternfall.Engine.PictureStore.IsStoreKey(key) || _unknown.Contains(key)) continue;
            if (_budgetMs <= 0)
            {
                if (_wantedSet.Add(key)) _wanted.Enqueue(key);
                continue;
            }
            var start = Stopwatch.GetTimestamp();
            if (TryRead(key) == Read.NotCached && PaintInto(key) is { } target) (painted ??= new()).Add((key, target));
            _budgetMs -= Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        foreach (var (key, target) in painted ?? []) Keep(key, target);
        _waitForReads = false;
    }

    /// <summary>
    /// Keeps only the pictures a new screen can show (its hidden panels too) and lets the others go; any of them
    /// is read back from the disk cache, on a worker, when it is wanted again.
    /// </summary>
    public void KeepOnly(IReadOnlySet<string> keys)
    {
        _keep = keys;
        List<string>? gone = null;
        foreach (var key in _textures.Keys)
        {
            if (!keys.Contains(key) && (_cacheFolder == null ? false : File.Exists(CacheFile(key)))) (gone ??= new()).Add(key);
        }
        if (gone == null) return;
        foreach (var key in gone)
        {
            Raylib.UnloadTexture(_textures[key]);
            _textures.Remove(key);
            _previews.Remove(key);
        }
    }

    private readonly HashSet<string> _previews = new(StringComparer.Ordinal);

    /// <summary>
    /// Lets go of the previews no renderer in <paramref name="visible"/> draws (a closed settings panel): their
    /// textures, their reads under way and their place in the queue; shown again, they are read back on a worker.
    /// </summary>
    public void ReleaseHidden(IReadOnlyList<Lanternfall.Engine.Renderer> visible)
    {
        if (_previews.Count == 0 && !_reading.Keys.Any(PictureResidency.IsPreview) && !_wantedSet.Any(PictureResidency.IsPreview)) return;
        var candidates = new HashSet<string>(_previews, StringComparer.Ordinal);
        candidates.UnionWith(_reading.Keys.Where(PictureResidency.IsPreview));
        candidates.UnionWith(_wantedSet.Where(PictureResidency.IsPreview));
        if (PictureResidency.Unshown(candidates, visible) is not { } unshown) return;
        foreach (var key in unshown)
        {
            if (_textures.Remove(key, out var texture)) Raylib.UnloadTexture(texture);
            _previews.Remove(key);
            _unsaved.Remove(key);
            if (_reading.Remove(key, out var reading))
            {
                // The image decoded on a worker is freed once it is there.
                _ = reading.ContinueWith(t => { if (t.Result is Image image) Raylib.UnloadImage(image); }, TaskContinuationOptions.OnlyOnRanToCompletion);
            }
            _wantedSet.Remove(key);
        }
        if (_wanted.Count != _wantedSet.Count)
        {
            var still = _wanted.Where(_wantedSet.Contains).ToList();
            _wanted.Clear();
            foreach (var key in still) _wanted.Enqueue(key);
        }
    }

    /// <summary>
    /// The pictures a scene's first frame showed last time, kept beside the pictures: a start reads them while the
    /// window opens, before the scene exists to say what it shows.
    /// </summary>
    public IReadOnlyList<string> RememberedFirstScreen(string scene)
    {
        if (_cacheFolder == null) return [];
        try
        {
            var file = Path.Combine(_cacheFolder, $"first-{scene}.txt");
            return File.Exists(file) ? File.ReadAllLines(file) : [];
        }
        catch (IOException)
        {
            return [];
        }
    }

    public void RememberFirstScreen(string scene, IReadOnlyCollection<string> keys)
    {
        if (_cacheFolder == null) return;
        var file = Path.Combine(_cacheFolder, $"first-{scene}.txt");
        lock (_writeLock) _writing = _writing.ContinueWith(_ =>
        {
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(file)!);
                File.WriteAllLines(file, keys);
            }
            catch (IOException)
            {
            }
            catch (UnauthorizedAccessException)
            {
            }
        }, TaskScheduler.Default);
    }

    /// <summary>Every picture key a scene refers to, shown or hidden.</summary>
    public static IReadOnlySet<string> UsedBy(Lanternfall.Engine.Scene scene)
    {
        var keys = new HashSet<string>(StringComparer.Ordinal);
        foreach (var r in scene.Renderers)
        {
            if (r is Lanternfall.Engine.SpriteRenderer { Sprite: { Length: > 0 } key } && PictureResidency.KeptByScene(key)) keys.Add(key);
        }
        return keys;
    }

    /// <summary>
    /// The picture under key. One not ready yet is made now while this frame's budget lasts, else it waits for the
    /// next frame; false until then, and for a key the catalog does not know.
    /// </summary>
    public bool TryGet(string key, out Texture2D texture)
    {
        if (_textures.TryGetValue(key, out texture)) return true;
        if (Lanternfall.Engine.PictureStore.IsStoreKey(key)) return _web.TryGet(key, out texture);
        if (_unknown.Contains(key)) return false;
        if (_budgetMs <= 0)
        {
            if (_wantedSet.Add(key)) _wanted.Enqueue(key);
            return false;
        }
        var start = Stopwatch.GetTimestamp();
        var read = TryRead(key);
        var made = read == Read.Made || (read == Read.NotCached && TryPaint(key));
        if (read == Read.Pending && _wantedSet.Add(key)) _wanted.Enqueue(key);
        _budgetMs -= Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        return made && _textures.TryGetValue(key, out texture);
    }

    /// <summary>The picture under key if it is at hand already: nothing is painted or read from the cache for it here.</summary>
    public bool TryGetMade(string key, out Texture2D texture)
    {
        if (_textures.TryGetValue(key, out texture)) return true;
        return Lanternfall.Engine.PictureStore.IsStoreKey(key) && _web.TryGet(key, out texture);
    }

    /// <summary>Starts a frame: pictures asked for and not made last frame come first, then up to the budget.</summary>
    public void BeginFrame(double budgetMilliseconds)
    {
        _budgetMs = budgetMilliseconds;
        // Those still being read go to the back of the queue, so each is looked at once a frame.
        for (var n = _wanted.Count; n > 0 && _budgetMs > 0; n--)
        {
            var key = _wanted.Dequeue();
            _wantedSet.Remove(key);
            TryGet(key, out _);
        }
    }

    public void QueuePrefetch(string key) => _prefetch.Add(key);

    /// <summary>No picture is waiting to be made, for this screen or for later ones: nothing here needs the loop to turn.</summary>
    public bool Settled => _wanted.Count == 0 && _soon.Count == 0 && _prefetchNext >= _prefetch.Count;

    // What the screen turns to next, in order, not made yet.
    private readonly List<string> _soon = new();

    /// <summary>Most pictures made ahead for this screen in one turn: each is an upload, and one painted here a few ms more.</summary>
    public const int SoonPerTurn = 2;

    /// <summary>
    /// The pictures this screen turns to next (a deal's front row, face down until it turns over): read on workers (or
    /// painted) and uploaded between frames, up to <see cref="SoonPerTurn"/> a turn, before any picture of a later
    /// screen, so the frame that shows them only draws. One wanted before it is made is made then, as any other.
    /// </summary>
    public void ShowSoon(IEnumerable<string> keys)
    {
        _soon.Clear();
        foreach (var key in keys)
        {
            if (!_textures.ContainsKey(key) && !_soon.Contains(key) && IsKnown(key)) _soon.Add(key);
        }
    }

    private void MakeSoon()
    {
        // The pictures this screen shows now come first: while one is missing, nothing is made ahead.
        if (_wanted.Count > 0) return;
        var made = 0;
        for (var i = 0; i < _soon.Count && made < SoonPerTurn && _budgetMs > 0;)
        {
            var key = _soon[i];
            var start = Stopwatch.GetTimestamp();
            var read = _textures.ContainsKey(key) ? Read.Made : TryRead(key);
            // Still being read or painted on a worker: the next one is looked at meanwhile.
            if (read == Read.Pending)
            {
                i++;
                continue;
            }
            _soon.RemoveAt(i);
            if (read == Read.NotCached && !TryPaint(key)) continue;
            made++;
            _budgetMs -= Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
    }

    /// <summary>Done once every queued picture for later screens is made: work that would crowd the painting waits for it.</summary>
    public Task PrefetchDone => _prefetchDone.Task;

    private readonly TaskCompletionSource _prefetchDone = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>The keys of every picture a scene shows now, once each, downloaded pictures aside.</summary>
    public static IReadOnlyCollection<string> ShownBy(Lanternfall.Engine.Scene scene)
    {
        var keys = new HashSet<string>(StringComparer.Ordinal);
        foreach (var r in scene.Renderers)
        {
            if (r is Lanternfall.Engine.SpriteRenderer { IsVisible: true, Sprite: { Length: > 0 } key } && !Lanternfall.Engine.PictureStore.IsStoreKey(key)) keys.Add(key);
        }
        return keys;
    }

    /// <summary>Whether the picture exists or can be painted: a key nobody can make never counts as missing.</summary>
    public bool IsKnown(string key) => _textures.ContainsKey(key) || (!_unknown.Contains(key) && ArtCatalog.TryGetSize(key, out _, out _));

    /// <summary>
    /// Makes what this screen turns to next (<see cref="ShowSoon"/>), then paints queued pictures that are not in the disk
    /// cache yet, until this frame's budget is spent. Only a picture the
    /// current screen can show stays in memory; the others wait on disk, to be read in a moment when a screen wants them.
    /// </summary>
    public void PrefetchSome(double budgetMilliseconds)
    {
        _budgetMs = budgetMilliseconds;
        MakeSoon();
        // Painting outruns writing; each picture waiting to be written is held in memory, so only a few may wait.
        while (_prefetchNext < _prefetch.Count && _budgetMs > 0 && Volatile.Read(ref _pendingWrites) < MostPendingWrites)
        {
            var key = _prefetch[_prefetchNext++];
            if (_textures.ContainsKey(key) || _reading.ContainsKey(key) || (_cacheFolder != null && File.Exists(CacheFile(key)))) continue;
            if (_cacheFolder != null && ArtCatalog.PaintsOnProcessor(key))
            {
                // One at a time: the next waits its turn, in order.
                if (Volatile.Read(ref _paintingAhead) != 0)
                {
                    _prefetchNext--;
                    break;
                }
                PaintAhead(key);
                continue;
            }
            var start = Stopwatch.GetTimestamp();
            if (_cacheFolder == null || _keep.Contains(key)) TryPaint(key);
            // Not shown here: only written to the cache, never uploaded, which leaves time for the next one.
            else if (PaintInto(key) is { } target) Save(key, ReadBack(target));
            _budgetMs -= Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        if (_prefetchNext >= _prefetch.Count) _prefetchDone.TrySetResult();
    }

    private int _paintingAhead;

    /// <summary>
    /// A later screen's picture painted straight into the cache, never uploaded; counted as a write waiting. It is painted
    /// on one core, one picture at a time, so the frames drawn meanwhile (by a software renderer on every core) keep the rest.
    /// </summary>
    private void PaintAhead(string key)
    {
        Interlocked.Increment(ref _pendingWrites);
        Volatile.Write(ref _paintingAhead, 1);
        var paintStart = Stopwatch.GetTimestamp();
        _ = ArtCatalog.PaintOnProcessorAsync(key, cores: 1).ContinueWith(t =>
        {
            try
            {
                FrameTrace.Span($"painted ahead {key}", paintStart);
                Volatile.Write(ref _paintingAhead, 0);
                if (t.Result is { } image) Save(key, image);
            }
            finally
            {
                Interlocked.Decrement(ref _pendingWrites);
            }
        }, TaskScheduler.Default);
    }

    private enum Read { Made, Pending, NotCached }

    /// <summary>Uploads a picture read from the disk cache on a worker; one not read yet starts reading and is pending.</summary>
    private Read TryRead(string key)
    {
        if (_cacheFolder == null) return Read.NotCached;
        if (!_reading.TryGetValue(key, out var reading))
        {
            StartReading(key);
            if (!_reading.TryGetValue(key, out reading)) return Read.NotCached;
        }
        if (!reading.IsCompleted && !_waitForReads) return Read.Pending;
        _reading.Remove(key);
        var painted = _unsaved.Remove(key);
        var image = reading.GetAwaiter().GetResult();
        if (image is not Image img)
        {
            // A damaged cache file: painted again as a first start paints it, so it looks the same.
            if (painted || !ArtCatalog.PaintsOnProcessor(key) || PaintOnWorkers(key) is not Image fresh) return Read.NotCached;
            img = fresh;
            painted = true;
        }
        var uploadStart = Stopwatch.GetTimestamp();
        var texture = Raylib.LoadTextureFromImage(img);
        FrameTrace.Span($"upload {key} {img.Width}x{img.Height} mips {img.Mipmaps}", uploadStart);
        var hadMipmaps = img.Mipmaps > 1;
        if (painted) Save(key, img);
        else Raylib.UnloadImage(img);
        _textures[key] = Finish(texture, hadMipmaps);
        if (PictureResidency.IsPreview(key)) _previews.Add(key);
        return Read.Made;
    }

    private bool TryPaint(string key)
    {
        if (PaintInto(key) is not { } target) return false;
        Keep(key, target);
        return true;
    }

    /// <summary>Paints the picture into a render texture of its own; null for a key the catalog does not know.</summary>
    private RenderTexture2D? PaintInto(string key)
    {
        if (!ArtCatalog.TryGetSize(key, out var w, out var h))
        {
            _unknown.Add(key);
            return null;
        }
        var paintStart = Stopwatch.GetTimestamp();
        using var traced = new Traced($"gpu paint {key} {w}x{h}", paintStart);
        var rt = Raylib.LoadRenderTexture(w, h);
        Raylib.BeginTextureMode(rt);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        // Colour blends as usual, but alpha accumulates, so soft edges painted over a clear target stay opaque enough.
        Rlgl.SetBlendFactorsSeparate(0x0302, 0x0303, 1, 0x0303, 0x8006, 0x8006);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        ArtCatalog.Draw(key, _font);
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        return rt;
    }

    /// <summary>Reads a painted picture back, keeps it as a texture and saves it to the cache.</summary>
    private void Keep(string key, RenderTexture2D rt)
    {
        var keepStart = Stopwatch.GetTimestamp();
        using var traced = new Traced($"read back and upload {key}", keepStart);
        var image = ReadBack(rt);
        _textures[key] = Upload(image);
        if (PictureResidency.IsPreview(key)) _previews.Add(key);
        Save(key, image);
    }

    /// <summary>The painted picture as an image; the render texture goes.</summary>
    private static Image ReadBack(RenderTexture2D rt)
    {
        // A plain texture copy keeps the picture without the render target's depth buffer.
        var image = Raylib.LoadImageFromTexture(rt.Texture);
        Raylib.UnloadRenderTexture(rt);
        return image;
    }

    /// <summary>
    /// The texture of a picture just painted, made as one read back from the cache is: mipmaps by the same filter on
    /// the processor, so a first start shows exactly what later starts show (and a software renderer need not make them).
    /// </summary>
    private static Texture2D Upload(Image image)
    {
        if (!NeedsMipmaps(image.Width)) return Finish(Raylib.LoadTextureFromImage(image), mipmapped: false);
        var levels = Raylib.ImageCopy(image);
        Raylib.ImageMipmaps(ref levels);
        var texture = Raylib.LoadTextureFromImage(levels);
        Raylib.UnloadImage(levels);
        return Finish(texture, mipmapped: true);
    }

    /// <summary>Mipmaps keep small pictures smooth when drawn smaller; a screen-sized one is never drawn much smaller, so it skips them.</summary>
    private static bool NeedsMipmaps(int width) => width < 1600;

    private static Texture2D Finish(Texture2D texture, bool mipmapped)
    {
        Raylib.SetTextureFilter(texture, mipmapped ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        return texture;
    }

    /// <summary>Writes the picture to the cache after those before it, through a temp file so a half-written file is never read; frees the image.</summary>
    private void Save(string key, Image image)
    {
        if (_cacheFolder == null)
        {
            Raylib.UnloadImage(image);
            return;
        }
        var file = CacheFile(key);
        var folder = _cacheFolder;
        var large = !NeedsMipmaps(image.Width);
        // Only the small ones count as waiting: painting ahead is held back for those.
        if (!large) Interlocked.Increment(ref _pendingWrites);
        lock (_writeLock)
        {
            var write = (large ? _writingLarge : _writing).ContinueWith(_ => Write(key, image, file, folder, large), TaskScheduler.Default);
            if (large) _writingLarge = write;
            else _writing = write;
            _saving[key] = write;
            _ = write.ContinueWith(done => _saving.TryRemove(new KeyValuePair<string, Task>(key, done)), TaskScheduler.Default);
        }
    }

    private void Write(string key, Image image, string file, string folder, bool large)
    {
        var saveStart = Stopwatch.GetTimestamp();
        using var traced = new Traced($"saved {key}", saveStart);
        try
        {
            Directory.CreateDirectory(folder);
            var temp = Path.ChangeExtension(file, ".tmp" + CacheExtension);
            if (Raylib.ExportImage(image, temp)) File.Move(temp, file, overwrite: true);
        }
        catch (IOException)
        {
            // The cache is only a shortcut: a picture not saved is painted again next time.
        }
        catch (UnauthorizedAccessException)
        {
        }
        finally
        {
            Raylib.UnloadImage(image);
            if (!large) Interlocked.Decrement(ref _pendingWrites);
        }
    }

    private string CacheFile(string key) => Path.Combine(_cacheFolder!, key.Replace('/', '_') + CacheExtension);

    // QOI, not PNG: written in a tenth of the time with one buffer, where PNG's filtering and compression held about
    // twice a screen-sized picture for most of a second of a first start; and read back faster.
    public const string CacheExtension = ".qoi";

    public void Dispose()
    {
        Task.WaitAll([_writing, _writingLarge], TimeSpan.FromSeconds(3));
        foreach (var t in _textures.Values) Raylib.UnloadTexture(t);
        _web.Dispose();
        foreach (var pending in _reading.Values)
        {
            if (pending.Wait(TimeSpan.FromSeconds(1)) && pending.Result is Image image) Raylib.UnloadImage(image);
        }
        _textures.Clear();
    }

    /// <summary>A span of the frame trace, noted when disposed.</summary>
    private readonly struct Traced(string what, long since) : IDisposable
    {
        public void Dispose() => FrameTrace.Span(what, since);
    }
}
