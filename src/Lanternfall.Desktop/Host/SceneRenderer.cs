using System.Numerics;
using Lanternfall.Engine;

using Raylib_cs;
using EColor = Lanternfall.Engine.Color;
using RColor = Raylib_cs.Color;

namespace Lanternfall.Desktop.Host;

/// <summary>
/// Draws the scene graph: every visible renderer by draw layer, then creation order. <see cref="Prepare"/> first
/// sorts what is visible and sums up everything that decides how it looks into a signature, so the frame loop can
/// tell a frame that would look exactly like the one on screen and skip drawing it.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    private readonly TextureCache _textures;
    private readonly TextDrawer _text;
    private readonly List<Renderer> _order = new();
    private readonly List<int> _states = new();
    private readonly List<ScreenRect> _bounds = new();
    private readonly HashSet<Renderer> _missing = new(ReferenceEqualityComparer.Instance);
    private GameRuntime? _game;
    private readonly TextureKindShaders _kinds = new();

    public SceneRenderer(TextureCache textures, TextDrawer text)
    {
        _textures = textures;
        _text = text;
    }

    /// <summary>Pictures the last drawn frame wanted and did not have yet; the frame is complete at 0.</summary>
    public int MissingPictures { get; private set; }

    /// <summary>Orders what the next frame shows; the signature changes whenever anything drawn would look different.</summary>
    public int Prepare(GameRuntime game)
    {
        _game = game;
        _order.Clear();
        _states.Clear();
        _bounds.Clear();
        var renderers = game.Scene.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            if (renderers[i].IsVisible) _order.Add(renderers[i]);
        }
        _order.Sort(ByLayer.Instance);
        var frame = new HashCode();
        frame.Add(game.Screen.Width);
        frame.Add(game.Screen.Height);
        frame.Add(game.Camera.Position);
        frame.Add(game.Camera.OrthographicSize);
        frame.Add(game.Camera.Background);
        FrameState = frame.ToHashCode();
        var all = new HashCode();
        all.Add(FrameState);
        foreach (var r in _order)
        {
            var state = StateOf(r, game.Pictures);
            _states.Add(state);
            all.Add(state);
        }
        return all.ToHashCode();
    }

    /// <summary>What moves every renderer at once: window size, camera, background; from the last <see cref="Prepare"/>.</summary>
    public int FrameState { get; private set; }

    /// <summary>Each ordered renderer's look, from the last <see cref="Prepare"/>, in drawing order.</summary>
    public IReadOnlyList<int> States => _states;

    public IReadOnlyList<Renderer> Order => _order;

    /// <summary>Renderers whose picture was missing when last drawn: they must be drawn again when it comes.</summary>
    public IReadOnlySet<Renderer> Missing => _missing;

    private static int StateOf(Renderer r, PictureStore pictures)
    {
        var obj = r.Object;
        var hash = new HashCode();
        hash.Add(r.DrawLayer);
        hash.Add(obj.Position);
        hash.Add(obj.WorldScale);
        hash.Add(obj.WorldRotation);
        hash.Add(r.Color);
        if (r is SpriteRenderer sprite)
        {
            hash.Add(sprite.Sprite);
            hash.Add(sprite.Size);
            hash.Add(sprite.FlipX);
            // A downloaded picture drawn again when a newer one comes, though nothing else about it changed.
            if (sprite.Sprite is { } key && PictureStore.IsStoreKey(key) && pictures.TryGet(key, out _, out var version)) hash.Add(version);
        }
        else if (r is TextLabel label)
        {
            hash.Add(label.Text);
            hash.Add(label.FontSize);
            hash.Add(label.Alignment);
            hash.Add(label.Shadow);
            hash.Add(label.WrapWidth);
            hash.Add(label.TopAligned);
        }
        return hash.ToHashCode();
    }

    /// <summary>Where each ordered renderer draws, in window pixels, a little wider for filtering; worked out on the first call after <see cref="Prepare"/>.</summary>
    public IReadOnlyList<ScreenRect> Bounds
    {
        get
        {
            if (_bounds.Count == _order.Count || _game == null) return _bounds;
            var game = _game;
            var ppu = game.Camera.PixelsPerUnit(game.Screen);
            foreach (var r in _order)
            {
                var centre = game.Camera.WorldToScreen(r.Object.Position, game.Screen);
                _bounds.Add(r switch
                {
                    SpriteRenderer sprite => SpriteBounds(sprite, centre, ppu),
                    TextLabel label => _text.Bounds(label, centre, ppu),
                    _ => default,
                });
            }
            return _bounds;
        }
    }

    /// <summary>The pictures the renderers inside <paramref name="area"/> draw are all at hand, made now if need be.</summary>
    public bool PicturesReady(ScreenRect area)
    {
        var bounds = Bounds;
        for (var i = 0; i < _order.Count; i++)
        {
            if (_order[i] is not SpriteRenderer { Sprite: { Length: > 0 } key } || !bounds[i].Intersects(area)) continue;
            if (!_textures.TryGet(key, out _) && _textures.IsKnown(key)) return false;
        }
        return true;
    }

    /// <summary>Draws what <see cref="Prepare"/> ordered, between BeginDrawing and EndDrawing.</summary>
    public void Draw() => Draw((ScreenRect?)null);

    /// <summary>
    /// Draws what <see cref="Prepare"/> ordered; with <paramref name="clip"/>, only what lies in it, the rest of the
    /// window kept as it is (the caller clips the drawing to it).
    /// </summary>
    public void Draw(ScreenRect? clip)
    {
        if (_game == null) return;
        var game = _game;
        MissingPictures = 0;
        _missing.Clear();
        var bounds = clip != null ? Bounds : null;
        var ppu = game.Camera.PixelsPerUnit(game.Screen);
        for (var i = 0; i < _order.Count; i++)
        {
            var r = _order[i];
            if (bounds != null && !bounds[i].Intersects(clip!.Value)) continue;
            var obj = r.Object;
            var centre = game.Camera.WorldToScreen(obj.Position, game.Screen);
            if (r is SpriteRenderer sprite)
            {
                if (!DrawSprite(sprite, obj, centre, ppu)) _missing.Add(sprite);
            }
            else if (r is TextLabel label)
            {
                _kinds.Use(_text.Atlas);
                _text.Draw(label, centre, ppu);
            }
        }
        _kinds.End();
    }

    /// <summary>Lets go of the shaders it drew with; before the window closes.</summary>
    public void Dispose() => _kinds.Dispose();

    public void Draw(GameRuntime game)
    {
        Prepare(game);
        Draw();
    }

    /// <summary>False when the picture is one the cache can make and has not made yet.</summary>
    private bool DrawSprite(SpriteRenderer sprite, SceneObject obj, Vector2 centre, float ppu)
    {
        if (string.IsNullOrEmpty(sprite.Sprite)) return true;
        var made = _textures.TryGetMade(sprite.Sprite, out var texture);
        if (!made)
        {
            // A picture painted here is painted with Raylib's own shader: under a texture kind's copy, a software
            // renderer would compile that copy's drawing code anew for the painting's blending, inside this frame.
            _kinds.End();
            made = _textures.TryGet(sprite.Sprite, out texture);
        }
        if (!made)
        {
            if (!_textures.IsKnown(sprite.Sprite)) return true;
            MissingPictures++;
            return false;
        }
        var (w, h) = DrawnSize(sprite, obj, ppu);
        if (w < 0.5f || h < 0.5f) return true;
        // Render textures are stored bottom-up: a negative source height turns them upright.
        var source = new Rectangle(0, 0, sprite.FlipX ? -texture.Width : texture.Width, -texture.Height);
        var dest = new Rectangle(centre.X, centre.Y, w, h);
        _kinds.Use(texture);
        Raylib.DrawTexturePro(texture, source, dest, new Vector2(w / 2f, h / 2f), -obj.WorldRotation.Z, ToRaylib(sprite.Color));
        return true;
    }

    private static (float W, float H) DrawnSize(SpriteRenderer sprite, SceneObject obj, float ppu)
    {
        var scale = obj.WorldScale;
        var rotation = obj.WorldRotation;
        // Turning about x or y folds the picture; the plane turn is z.
        var w = sprite.Size.X * scale.X * ppu * MathF.Abs(MathF.Cos(rotation.Y * MathF.PI / 180f));
        var h = sprite.Size.Y * scale.Y * ppu * MathF.Abs(MathF.Cos(rotation.X * MathF.PI / 180f));
        return (w, h);
    }

    private static ScreenRect SpriteBounds(SpriteRenderer sprite, Vector2 centre, float ppu)
    {
        if (string.IsNullOrEmpty(sprite.Sprite)) return default;
        var (w, h) = DrawnSize(sprite, sprite.Object, ppu);
        w = MathF.Abs(w);
        h = MathF.Abs(h);
        if (w < 0.5f || h < 0.5f) return default;
        var turn = sprite.Object.WorldRotation.Z * MathF.PI / 180f;
        var (sin, cos) = (MathF.Abs(MathF.Sin(turn)), MathF.Abs(MathF.Cos(turn)));
        var halfW = (w * cos + h * sin) / 2f + Margin;
        var halfH = (w * sin + h * cos) / 2f + Margin;
        return ScreenRect.FromEdges(centre.X - halfW, centre.Y - halfH, centre.X + halfW, centre.Y + halfH);
    }

    /// <summary>Pixels around a picture that its filtering may still touch.</summary>
    private const float Margin = 2f;

    public static RColor ToRaylib(EColor c) => new(
        (byte)Math.Clamp(c.R * 255f, 0, 255), (byte)Math.Clamp(c.G * 255f, 0, 255),
        (byte)Math.Clamp(c.B * 255f, 0, 255), (byte)Math.Clamp(c.A * 255f, 0, 255));

    private sealed class ByLayer : IComparer<Renderer>
    {
        public static readonly ByLayer Instance = new();

        public int Compare(Renderer? a, Renderer? b)
        {
            var layer = a!.DrawLayer.CompareTo(b!.DrawLayer);
            return layer != 0 ? layer : a.Order.CompareTo(b.Order);
        }
    }
}
