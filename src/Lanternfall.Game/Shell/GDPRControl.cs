/*
 * Shows the consent panel on Start unless the exact accepted text is stored; accepting stores that
 * text and hides the panel.
 */
using Lanternfall.Engine;

namespace Lanternfall.Game.Shell;

/// <summary>The consent panel: accept the privacy terms, read them in the browser, or quit.</summary>
public sealed class GDPRControl : Behaviour
{
    public const string Key = SettingsKeys.Consent;
    public const string Accepted = SettingsKeys.ConsentAccepted;

    public SceneObject? GDPR_Panel;
    public string GDPR_Accepted = "";

    public override void Start()
    {
        // With nothing stored, the fallback differs from Accepted, so the panel shows.
        GDPR_Accepted = Services.Settings.GetString(Key, "false");
        GDPR_Panel?.SetActive(GDPR_Accepted != Accepted);
    }

    public void AcceptGDPR()
    {
        Services.Settings.SetString(Key, Accepted);
        GDPR_Panel?.SetActive(false);
    }

    public void ViewPrivacyPolicy() => Services.Device.OpenUrl(GameLinks.PrivacyPolicy);

    public void ExitGame() => Services.Device.Quit();
}
