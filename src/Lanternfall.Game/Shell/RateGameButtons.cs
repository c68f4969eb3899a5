/*
 * Passes a tap to the RateGamePanel method that its id names; other ids do nothing.
 */
using Lanternfall.Engine;

namespace Lanternfall.Game.Shell;

/// <summary>The rating panel's two buttons: "RateGame" and "ClosePanel".</summary>
public sealed class RateGameButtons : Behaviour
{
    public const string RateGame = "RateGame";
    public const string ClosePanel = "ClosePanel";

    public string ButtonId = "";

    public override void OnTap()
    {
        // Inactive objects are searched too, so the panel is found even when its object is
        // switched off.
        var panel = FindObjectOfType<RateGamePanel>(includeInactive: true);
        if (panel == null) return;
        if (ButtonId == RateGame) panel.RateTheGame();
        if (ButtonId == ClosePanel) panel.ClosePanel();
    }
}
