/*
 * Shows or hides the login panel together with its collider, and swaps the login and register
 * sections inside it. Every scene reference is optional, so a missing one is skipped.
 */
using Lanternfall.Engine;

namespace Lanternfall.Game.Account;

/// <summary>The login panel's own controller: opens and closes it and switches between its login and register sections.</summary>
public sealed class OpenLoginPanel : Behaviour
{
    public bool OpenPanel;
    public SceneObject? LoginPanel;
    public SceneObject? LoginCollider;
    public SceneObject? FriendsPanel;
    public SceneObject? LoginSection;
    public SceneObject? RegisterSection;
    public Renderer? LoginTab;
    public Renderer? RegisterTab;

    /// <summary>
    /// One component serves for opening or closing: the tap applies OpenPanel as set on it, and
    /// false hides both objects without the profile request ClosePanel makes.
    /// </summary>
    public override void OnTap()
    {
        LoginPanel?.SetActive(OpenPanel);
        LoginCollider?.SetActive(OpenPanel);
    }

    public void ClosePanel()
    {
        LoginPanel?.SetActive(false);
        LoginCollider?.SetActive(false);
        // Asks the backend for the profile again; OpenFriendsPanel closes through here, so it
        // triggers the request too.
        FindObjectOfType<UserData>()?.GetCurrentUserProfileData();
    }

    public void SwitchToLoginSectio()
    {
        LoginSection?.SetActive(true);
        RegisterSection?.SetActive(false);
        if (LoginTab != null) LoginTab.Color = Color.White;
        if (RegisterTab != null) RegisterTab.Color = Color.White.WithAlpha(0.5f);
    }

    public void SwitchToRegisterSection()
    {
        LoginSection?.SetActive(false);
        RegisterSection?.SetActive(true);
        if (RegisterTab != null) RegisterTab.Color = Color.White;
        if (LoginTab != null) LoginTab.Color = Color.White.WithAlpha(0.5f);
    }

    public void OpenFriendsPanel()
    {
        ClosePanel();
        FriendsPanel?.SetActive(true);
    }
}
