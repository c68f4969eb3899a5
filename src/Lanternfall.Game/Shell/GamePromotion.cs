/*
 * Compares the button's id with four fixed names and opens the matching link constant through the
 * device service.
 */
using Lanternfall.Engine;

namespace Lanternfall.Game.Shell;

/// <summary>A promotion button: opens the store page of the sibling game its id names.</summary>
public sealed class GamePromotion : Behaviour
{
    /// <summary>
    /// Must equal one of the names tested in OnTap, letter case included; with the default "" or an
    /// unknown id a tap does nothing.
    /// </summary>
    public string ButtonId = "";

    public override void OnTap()
    {
        if (ButtonId == "Featherglen") OpenFeatherglen();
        else if (ButtonId == "Copperholt") OpenCopperholt();
        else if (ButtonId == "Lanternfall") OpenLanternfall();
        else if (ButtonId == "Quorvane") OpenQuorvane();
    }

    public void OpenFeatherglen() => Services.Device.OpenUrl(GameLinks.Featherglen_android);
    public void OpenCopperholt() => Services.Device.OpenUrl(GameLinks.Copperholt_android);
    public void OpenLanternfall() => Services.Device.OpenUrl(GameLinks.Lanternfall_android);
    public void OpenQuorvane() => Services.Device.OpenUrl(GameLinks.Quorvane_android);
}
