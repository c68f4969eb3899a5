using Lanternfall.Engine;

namespace Lanternfall.Desktop.Host;

/// <summary>A rectangle of window pixels, top-left origin.</summary>
public readonly record struct ScreenRect(int X, int Y, int Width, int Height)
{
    public bool IsEmpty => Width <= 0 || Height <= 0;
    public long Area => IsEmpty ? 0 : (long)Width * Height;
    public int Right => X + Width;
    public int Bottom => Y + Height;

    public static ScreenRect FromEdges(float left, float top, float right, float bottom)
    {
        var x = (int)MathF.Floor(left);
        var y = (int)MathF.Floor(top);
        return new ScreenRect(x, y, (int)MathF.Ceiling(right) - x, (int)MathF.Ceiling(bottom) - y);
    }

    public ScreenRect Union(ScreenRect other)
    {
        if (other.IsEmpty) return this;
        if (IsEmpty) return other;
        var x = Math.Min(X, other.X);
        var y = Math.Min(Y, other.Y);
        return new ScreenRect(x, y, Math.Max(Right, other.Right) - x, Math.Max(Bottom, other.Bottom) - y);
    }

    public ScreenRect Intersect(ScreenRect other)
    {
        var x = Math.Max(X, other.X);
        var y = Math.Max(Y, other.Y);
        var w = Math.Min(Right, other.Right) - x;
        var h = Math.Min(Bottom, other.Bottom) - y;
        return w <= 0 || h <= 0 ? default : new ScreenRect(x, y, w, h);
    }

    public bool Intersects(ScreenRect other) => !Intersect(other).IsEmpty;
}

/// <summary>
/// What part of the window a new frame changes. It remembers, for the frame on screen, each drawn renderer's look
/// (a hash) and where it was; the damage is where a renderer changed, came or went, old place and new. A frame
/// whose damage is small can redraw and present just that part, which a software renderer pays for by the pixel.
/// </summary>
public sealed class FrameDamage
{
    /// <summary>Above this share of the window a partial redraw saves too little to be worth the clipping.</summary>
    public const double MostPartialShare = 0.5;

    private Dictionary<Renderer, (int State, ScreenRect Bounds)> _shown = new(ReferenceEqualityComparer.Instance);
    private Dictionary<Renderer, (int State, ScreenRect Bounds)> _next = new(ReferenceEqualityComparer.Instance);
    private int _shownFrame;
    private bool _anyShown;

    /// <summary>Forgets the frame on screen: the next one is drawn whole (after a resize, a lost buffer, a fixed-frame run).</summary>
    public void Invalidate() => _anyShown = false;

    /// <summary>
    /// The part of the window the next frame must redraw: empty when nothing changed, the whole window when it must
    /// be drawn whole. <paramref name="frame"/> sums up what moves everything at once (window size, camera).
    /// </summary>
    public ScreenRect Compute(int frame, IReadOnlyList<Renderer> order, IReadOnlyList<int> states, IReadOnlyList<ScreenRect> bounds,
        IReadOnlySet<Renderer> missing, int width, int height)
    {
        var window = new ScreenRect(0, 0, width, height);
        _next.Clear();
        var damage = default(ScreenRect);
        for (var i = 0; i < order.Count; i++)
        {
            var r = order[i];
            var now = (states[i], bounds[i]);
            _next[r] = now;
            if (!_shown.TryGetValue(r, out var was)) damage = damage.Union(now.Item2);
            else if (was.State != now.Item1 || was.Bounds != now.Item2 || missing.Contains(r)) damage = damage.Union(was.Bounds).Union(now.Item2);
        }
        foreach (var (r, was) in _shown)
        {
            if (!_next.ContainsKey(r)) damage = damage.Union(was.Bounds);
        }
        if (!_anyShown || frame != _shownFrame) return window;
        damage = damage.Intersect(window);
        return damage.Area > MostPartialShare * window.Area ? window : damage;
    }

    /// <summary>The frame last computed is now on screen.</summary>
    public void Shown(int frame)
    {
        (_shown, _next) = (_next, _shown);
        _shownFrame = frame;
        _anyShown = true;
    }
}
