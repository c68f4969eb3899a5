using Lanternfall.Engine;

namespace Lanternfall.Game.Shell;

/// <summary>Waits a second, and for the player's consent however long that takes, then opens the main menu.</summary>
public sealed class SplashScreen : Behaviour
{
    public float timer = 1.0f;

    public override void Update()
    {
        var consent = Services.Settings.GetString(GDPRControl.Key, "false");
        timer -= Time.DeltaTime;
        if (timer <= 0 && consent == GDPRControl.Accepted) Game.Scenes.Load(SceneNames.MainMenu);
    }
}
