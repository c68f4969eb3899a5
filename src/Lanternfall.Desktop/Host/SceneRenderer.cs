using System.Numerics;
using Lanternfall.Engine;

using Raylib_cs;
using EColor = Lanternfall.Engine.Color;
using RColor = Raylib_cs.Color;

namespace Lanternfall.Desktop.Host;

/// <summary>Draws the scene graph: every visible renderer by draw layer, then creation order.</summary>
public sealed class SceneRenderer
{
    private readonly TextureCache _textures;
    private readonly TextDrawer _text;
    private readonly List<Renderer> _order = new();

    public SceneRenderer(TextureCache textures, TextDrawer text)
    {
        _textures = textures;
        _text = text;
    }

    public void Draw(GameRuntime game)
    {
        _order.Clear();
        var renderers = game.Scene.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            if (renderers[i].IsVisible) _order.Add(renderers[i]);
        }
        _order.Sort(ByLayer.Instance);
        var ppu = game.Camera.PixelsPerUnit(game.Screen);
        foreach (var r in _order)
        {
            var obj = r.Object;
            var centre = game.Camera.WorldToScreen(obj.Position, game.Screen);
            if (r is SpriteRenderer sprite) DrawSprite(sprite, obj, centre, ppu);
            else if (r is TextLabel label) _text.Draw(label, centre, ppu);
        }
    }

    private void DrawSprite(SpriteRenderer sprite, SceneObject obj, Vector2 centre, float ppu)
    {
        if (string.IsNullOrEmpty(sprite.Sprite) || !_textures.TryGet(sprite.Sprite, out var texture)) return;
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
