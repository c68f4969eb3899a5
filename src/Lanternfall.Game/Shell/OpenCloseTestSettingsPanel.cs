/*
 * A tap applies the state fixed in OpenPanel instead of toggling, so opening and closing need
 * differently set buttons. Where the scene has no TimeControl, only the panel changes.
 */
using Lanternfall.Engine;
using Lanternfall.Game.Play;

namespace Lanternfall.Game.Shell;

/// <summary>Opens or closes the settings panel; in a round, the open panel holds the clock.</summary>
public sealed class OpenCloseTestSettingsPanel : Behaviour
{
    public SceneObject? SettingsTestPanel;
    public bool OpenPanel;
    public SceneObject? LoginCollider;

    public override void OnTap()
    {
        var clock = FindObjectOfType<TimeControl>();
        if (OpenPanel)
        {
            if (clock != null) clock.pauseCountdown = true;
            SettingsTestPanel?.SetActive(true);
        }
        else
        {
            if (clock != null) clock.pauseCountdown = false;
            SettingsTestPanel?.SetActive(false);
            // Closing also switches this object off; the opening branch leaves it as it is.
            LoginCollider?.SetActive(false);
        }
        FindObjectOfType<GameAudio>()?.PlayButtonPressSound();
    }
}
