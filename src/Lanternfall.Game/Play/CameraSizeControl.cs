using Lanternfall.Engine;

namespace Lanternfall.Game.Play;

/// <summary>Keeps at least <see cref="defaultWidth"/> units visible on each side of the centre on any screen shape.</summary>
public sealed class CameraSizeControl : Behaviour
{
    public float defaultHeigth = 15f;
    public float defaultWidth = 26.6f;
    public float screenWidth;
    public float screenHeight;
    public float currentWidth;
    public float currentHeight;

    private float _sceneSize;

    public override void Start()
    {
        _sceneSize = Game.Camera.OrthographicSize;
        Fit();
    }

    public override void Update()
    {
        // A desktop window can change shape at any time: fit again when it does.
        if (Game.Screen.Width != (int)screenWidth || Game.Screen.Height != (int)screenHeight)
        {
            Game.Camera.OrthographicSize = _sceneSize;
            Fit();
        }
    }

    public override int StepsAtRest(int most, float deltaTime) =>
        Game.Screen.Width == (int)screenWidth && Game.Screen.Height == (int)screenHeight ? most : 0;

    public void Fit()
    {
        screenWidth = Game.Screen.Width;
        screenHeight = Game.Screen.Height;
        if (screenHeight <= 0) return;
        var aspect = screenWidth / screenHeight;
        currentWidth = defaultHeigth * aspect;
        if (defaultWidth > currentWidth)
        {
            currentHeight = defaultWidth / aspect;
            Game.Camera.OrthographicSize = currentHeight;
        }
        FindObjectOfType<ResizeBackgroundImage>()?.ResizeSpriteToScreen();
    }
}
