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
public sealed class SceneRenderer
{
    private readonly TextureCache _textures;
    private readonly TextDrawer _text;
    private readonly List<Renderer> _order = new();
    private GameRuntime? _game;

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
        var renderers = game.Scene.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            if (renderers[i].IsVisible) _order.Add(renderers[i]);
        }
        _order.Sort(ByLayer.Instance);
        var hash = new HashCode();
        hash.Add(game.Screen.Width);
        hash.Add(game.Screen.Height);
        hash.Add(game.Camera.Position);
        hash.Add(game.Camera.OrthographicSize);
        hash.Add(game.Camera.Background);
        foreach (var r in _order)
        {
            var obj = r.Object;
            hash.Add(obj.Position);
            hash.Add(obj.WorldScale);
            hash.Add(obj.WorldRotation);
            hash.Add(r.Color);
            if (r is SpriteRenderer sprite)
            {
                hash.Add(sprite.Sprite);
                hash.Add(sprite.Size);
                hash.Add(sprite.FlipX);
            }
            else if (r is TextLabel label)
            {
                hash.Add(label.Text);
                hash.Add(label.FontSize);
                hash.Add(label.Alignment);
                hash.Add(label.Shadow);
                hash.Add(label.WrapWidth);
            }
        }
        return hash.ToHashCode();
    }

    /// <summary>Draws what <see cref="Prepare"/> ordered, between BeginDrawing and EndDrawing.</summary>
    public void Draw()
    {
        if (_game == null) return;
        var game = _game;
        MissingPictures = 0;
        var ppu = game.Camera.PixelsPerUnit(game.Screen);
        foreach (var r in _order)
        {
            var obj = r.Object;
            var centre = game.Camera.WorldToScreen(obj.Position, game.Screen);
            if (r is SpriteRenderer sprite) DrawSprite(sprite, obj, centre, ppu);
            else if (r is TextLabel label) _text.Draw(label, centre, ppu);
        }
    }

    public void Draw(GameRuntime game)
    {
        Prepare(game);
        Draw();
    }

    private void DrawSprite(SpriteRenderer sprite, SceneObject obj, Vector2 centre, float ppu)
    {
        if (string.IsNullOrEmpty(sprite.Sprite)) return;
        if (!_textures.TryGet(sprite.Sprite, out var texture))
        {
            if (_textures.IsKnown(sprite.Sprite)) MissingPictures++;
            return;
        }
        var scale = obj.WorldScale;
        var rotation = obj.WorldRotation;
        // Turning about x or y folds the picture; the plane turn is z.
        var w = sprite.Size.X * scale.X * ppu * MathF.Abs(MathF.Cos(rotation.Y * MathF.PI / 180f));
        var h = sprite.Size.Y * scale.Y * ppu * MathF.Abs(MathF.Cos(rotation.X * MathF.PI / 180f));
        if (w < 0.5f || h < 0.5f) return;
        // Render textures are stored bottom-up: a negative source height turns them upright.
        var source = new Rectangle(0, 0, sprite.FlipX ? -texture.Width : texture.Width, -texture.Height);
        var dest = new Rectangle(centre.X, centre.Y, w, h);
        Raylib.DrawTexturePro(texture, source, dest, new Vector2(w / 2f, h / 2f), -rotation.Z, ToRaylib(sprite.Color));
    }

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
