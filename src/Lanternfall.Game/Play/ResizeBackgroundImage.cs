/*
 * Scales the sprite's width and height separately to the camera view, so its proportions may
 * change, and moves it to the camera's position.
 */
using System.Numerics;
using Lanternfall.Engine;

namespace Lanternfall.Game.Play;

/// <summary>Stretches the background picture to fill the camera view exactly.</summary>
public sealed class ResizeBackgroundImage : Behaviour
{
    public SpriteRenderer? spriteRenderer;

    public void ResizeSpriteToScreen()
    {
        spriteRenderer = GetComponent<SpriteRenderer>();
        if (spriteRenderer == null || Game.Screen.Height <= 0) return;
        Object.LocalScale = Vector2.One;
        var w = spriteRenderer.Size.X;
        var h = spriteRenderer.Size.Y;
        var height = 2f * Game.Camera.OrthographicSize;
        // With an orthographic size of 5 the view is 10 high and, on a 1920 by 1080 screen, about
        // 17.8 wide.
        var width = height / Game.Screen.Height * Game.Screen.Width;
        Object.LocalScale = new Vector2(width / w, height / h);
        Object.Position = Game.Camera.Position;
    }
}
