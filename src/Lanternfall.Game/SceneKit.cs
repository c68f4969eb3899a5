using System.Numerics;
using Lanternfall.Engine;

namespace Lanternfall.Game;

/// <summary>Small builders for the pieces every scene is made of: pictures, labels, buttons, panels.</summary>
public static class SceneKit
{
    public static readonly Color Gold = Color.FromBytes(255, 214, 102);
    public static readonly Color Cream = Color.FromBytes(255, 246, 225);
    public static readonly Color Ink = Color.FromBytes(46, 38, 56);
    public static readonly Color Soft = Color.FromBytes(255, 246, 225, 190);

    public static SceneObject Sprite(Scene scene, string name, SceneObject? parent, Vector2 at, string sprite, Vector2 size, int layer, Color? colour = null)
    {
        var obj = scene.CreateObject(name, parent);
        obj.Position = at;
        obj.AddBehaviour(new SpriteRenderer { Sprite = sprite, Size = size, DrawLayer = layer, Color = colour ?? Color.White });
        return obj;
    }

    public static TextLabel Label(Scene scene, string name, SceneObject? parent, Vector2 at, string text, float size, int layer,
        Color? colour = null, TextAlignment align = TextAlignment.Center, bool shadow = true, float wrap = 0)
    {
        var obj = scene.CreateObject(name, parent);
        obj.Position = at;
        return obj.AddBehaviour(new TextLabel
        {
            Text = text, FontSize = size, DrawLayer = layer, Color = colour ?? Cream, Alignment = align, Shadow = shadow, WrapWidth = wrap,
        });
    }

    /// <summary>
    /// Where a panel's title goes: below the ornament at the top of the panel picture (it reaches 6 % of the panel's
    /// height down from the top edge), with a steady gap.
    /// </summary>
    public static float PanelTitleY(float panelCentreY, float panelHeight, float titleSize) =>
        panelCentreY + panelHeight / 2f - 0.06f * panelHeight - 0.45f - titleSize / 2f;

    /// <summary>A picture button with a caption; the behaviour that acts on the tap is added by the caller.</summary>
    public static SceneObject Button(Scene scene, string name, SceneObject? parent, Vector2 at, string sprite, Vector2 size, int layer,
        string caption = "", float captionSize = 1.1f, Color? captionColour = null)
    {
        var obj = Sprite(scene, name, parent, at, sprite, size, layer);
        obj.AddBehaviour(new TapArea { Size = size });
        if (caption.Length > 0) Label(scene, name + "Caption", obj, at, caption, captionSize, layer + 1, captionColour ?? Cream);
        return obj;
    }

    /// <summary>A full-screen dimmer that also takes every tap that would otherwise reach what lies under a panel.</summary>
    public static SceneObject Blocker(Scene scene, string name, SceneObject? parent, int layer, float alpha = 0.55f)
    {
        var obj = Sprite(scene, name, parent, Vector2.Zero, "ui/dim", new Vector2(140, 80), layer, Color.Black.WithAlpha(alpha));
        obj.AddBehaviour(new TapArea { Size = new Vector2(140, 80) });
        return obj;
    }

    public static SceneObject Group(Scene scene, string name, SceneObject? parent = null, bool active = true)
    {
        var obj = scene.CreateObject(name, parent);
        obj.SetActive(active);
        return obj;
    }
}
