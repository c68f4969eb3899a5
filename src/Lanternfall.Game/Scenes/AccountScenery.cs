/*
 * Builds the account objects of a scene in code: bare objects that carry the player data and login
 * behaviours, the bar at the top of the menu, the login panel and the daily reward panel. Each
 * builder creates labels and pictures through SceneKit, then passes those references to a
 * controlling behaviour, which changes them later; nothing here reads account data. PlayerBar
 * returns a tap target with no action of its own, and LoginPanel takes such an object as its
 * opener and attaches the opening behaviour, so the bar has to be built first when the two are
 * joined. Panels start hidden, and their controllers sit on objects outside them.
 */
using System.Numerics;
using Lanternfall.Engine;
using Lanternfall.Game.Account;
using Lanternfall.Game.Shell;

namespace Lanternfall.Game.Scenes;

/// <summary>The account pieces of the scenes: the run-long objects, the player bar, the login and daily-reward panels.</summary>
public static class AccountScenery
{

    /// <summary>The player-data object and the login manager: made once, kept for the whole run.</summary>
    public static void Persistent(Scene scene)
    {
        // Both objects are created unconditionally, without looking for earlier ones, so a second
        // call adds a second pair; keeping just one is left to the behaviours themselves.
        scene.CreateObject("UserData").Add<UserData>();
        scene.CreateObject("LoginHandler").Add<LoginHandler>();
    }

    /// <summary>Name, best score, coins and picture at the top of the menu; a tap on the name opens the login panel.</summary>
    public static SceneObject PlayerBar(Scene scene, int layer)
    {
        // Avatar and photo share one position and size, and the photo is drawn one layer higher,
        // so a loaded photo covers the avatar instead of replacing it.
        var avatar = SceneKit.Sprite(scene, "PlayerAvatar", null, new Vector2(-23.4f, 12.6f), "ui/avatar_0", new Vector2(3.4f, 3.4f), layer);
        // SceneKit.Sprite has already added the renderer, so GetComponent finds it here; the
        // behaviour gets that renderer to change the picture shown.
        avatar.AddBehaviour(new SelectPlayerAvatar { SelectedAvatar = avatar.GetComponent<SpriteRenderer>(), isPlayerAvatar = true });
        // The photo of the signed-in player, over the chosen avatar; nothing is drawn until one is downloaded.
        var photo = SceneKit.Sprite(scene, "PlayerPhoto", null, new Vector2(-23.4f, 12.6f), "", new Vector2(3.4f, 3.4f), layer + 1);
        photo.Add<LoadImageFromUrl>();
        var name = SceneKit.Label(scene, "PlayerName", null, new Vector2(-21.2f, 13.1f), "anonymous", 1.1f, layer, SceneKit.Cream, TextAlignment.Left);
        var best = SceneKit.Label(scene, "PlayerBest", null, new Vector2(-21.2f, 11.9f), "Best 0", 0.8f, layer, SceneKit.Soft, TextAlignment.Left);
        // The offline notice and the sign-in hint occupy the same spot at y 10.9. Both start
        // hidden, and showing them together would print one over the other.
        var offline = SceneKit.Label(scene, "OfflineText", null, new Vector2(-21.2f, 10.9f), "offline: playing without the server", 0.65f, layer,
            SceneParts.ErrorRed, TextAlignment.Left);
        offline.Object.SetActive(false);
        var hint = SceneKit.Label(scene, "SignInHint", null, new Vector2(-21.2f, 10.9f), "Tap here to log in or register", 0.65f, layer,
            SceneKit.Gold, TextAlignment.Left);
        hint.Object.SetActive(false);
        SceneKit.Sprite(scene, "CoinIcon", null, new Vector2(19.6f, 12.6f), "ui/coin", new Vector2(2f, 2f), layer);
        var coins = SceneKit.Label(scene, "CoinsText", null, new Vector2(21f, 12.6f), "0", 1.4f, layer, SceneKit.Gold, TextAlignment.Left);
        // This behaviour has an object of its own, so hiding the offline or hint label does not
        // switch off the code that has to show it again.
        scene.CreateObject("PlayerBar").AddBehaviour(new SyncPlayerDataUI { DisplayName = name, Coins = coins, HighestScore = best, OfflineText = offline, SignInHint = hint });
        // The name and picture are the way in to the account.
        var opener = scene.CreateObject("PlayerBarButton");
        // The area is centred between picture and name: 11.5 wide around x -19.6 reaches from
        // -25.35 to -13.85, which takes in the avatar's left edge at -25.1.
        opener.Position = new Vector2(-19.6f, 12.6f);
        // The photo is at layer + 1, so layer + 2 puts the tap area above both pictures.
        opener.AddBehaviour(new TapArea { Size = new Vector2(11.5f, 3.8f), Layer = layer + 2 });
        return opener;
    }

    /// <summary>The login panel with its login, register and account sections, opened by the given control.</summary>
    public static void LoginPanel(Scene scene, SceneObject opener, IEnumerable<Behaviour> menuKeys)
    {
        // Base layer of the panel: the blocker lies at 159, the back at 160, field boxes at 161,
        // most text and buttons at 162 and the close button at 163. Keep new pieces within this
        // order or they vanish behind the back.
        const int l = 160;
        // The blocker is not a child of the panel, so it has its own active state. Opening and
        // closing must switch both, which is why both OpenLoginPanel behaviours receive it.
        var blocker = SceneKit.Blocker(scene, "LoginCollider", null, l - 1);
        blocker.SetActive(false);
        var panel = SceneKit.Group(scene, "LoginPanel", active: false);
        SceneKit.Sprite(scene, "LoginBack", panel, new Vector2(0, 0), "ui/panel", new Vector2(30f, 23f), l);

        var loginTab = Tab(scene, panel, "LoginTab", new Vector2(-5.5f, 8.7f), "Log in", l);
        var registerTab = Tab(scene, panel, "RegisterTab", new Vector2(5.5f, 8.7f), "Register", l);
        // Half transparent marks the tab that is not chosen; it matches the sections below, where
        // only the login section starts active.
        registerTab.Color = Color.White.WithAlpha(0.5f);

        var login = SceneKit.Group(scene, "LoginSection", panel);
        var register = SceneKit.Group(scene, "RegisterSection", panel, active: false);
        var account = SceneKit.Group(scene, "AccountSection", panel, active: false);

        // Beside the panel, not on it: it must also run while the panel is hidden, to give the menu its keys back.
        var control = scene.CreateObject("LoginPanelControl").AddBehaviour(new LoginPanelControl { LoginSection = login, RegisterSection = register, AccountSection = account });
        // The caller's key behaviours are added to the control's list, so a menu key left out of
        // menuKeys is unknown to the panel and stays outside its handling.
        control.MenuKeys.AddRange(menuKeys);
        control.Tabs.AddRange([loginTab.Object, registerTab.Object]);
        // One controller instance is shared: the opener carries it, the control refers to it, and
        // both tab buttons get it so that they act on the same sections and tab labels.
        var controller = new OpenLoginPanel
        {
            OpenPanel = true, LoginPanel = panel, LoginCollider = blocker, LoginSection = login, RegisterSection = register,
            LoginTab = loginTab, RegisterTab = registerTab,
        };
        opener.AddBehaviour(controller);
        // Set only now because the control is built before the controller exists.
        control.Panel = controller;
        loginTab.Object.AddBehaviour(new LoginPanelButton { Does = LoginPanelButton.Action.LoginTab, Panel = controller });
        registerTab.Object.AddBehaviour(new LoginPanelButton { Does = LoginPanelButton.Action.RegisterTab, Panel = controller });

        var close = SceneKit.Button(scene, "LoginClose", panel, new Vector2(12.6f, 9.4f), "ui/icon_close", new Vector2(2f, 2f), l + 3);
        // A second OpenLoginPanel does the closing. It is given just the panel and the blocker, so
        // its section and tab references stay unset and the closing path cannot count on them.
        close.AddBehaviour(new OpenLoginPanel { OpenPanel = false, LoginPanel = panel, LoginCollider = blocker });
        control.CloseButton = close;

        // Log in.
        control.LoginEmail = Field(scene, login, "LoginEmail", 4.4f, "E-mail", "you@example.com", l);
        control.LoginPassword = Field(scene, login, "LoginPassword", 0.4f, "Password", "your password", l, password: true);
        control.LoginError = Message(scene, login, "LoginError", -2.6f, l);
        control.LoginButton = SceneKit.Button(scene, "LoginButton", login, new Vector2(0, -5.4f), "ui/button_green", new Vector2(12f, 3.1f), l + 2, "Log in", 1.3f);
        // The sign-in, register and sign-out buttons get only an action; the tab buttons above are
        // the ones that also need the controller.
        control.LoginButton.AddBehaviour(new LoginPanelButton { Does = LoginPanelButton.Action.SignIn });
        SceneKit.Label(scene, "LoginHint", login, new Vector2(0, -7.4f), "New here? Register to keep your coins and scores.", 0.75f, l + 2, SceneKit.Soft);
        var provider = SceneKit.Button(scene, "ProviderSignInButton", login, new Vector2(0, -9.0f), "ui/button_blue", new Vector2(15f, 2.1f), l + 2);
        // The caption is made separately because SceneKit.Button does not return its caption label
        // and makes none for an empty text, while the sign-in behaviour needs the label to fill it
        // in.
        var providerText = SceneKit.Label(scene, "ProviderSignInText", provider, new Vector2(0, -9.0f), "", 0.85f, l + 3, SceneKit.Cream);
        provider.AddBehaviour(new AppleSignInCallbacks { Caption = providerText });

        // Register.
        control.RegisterEmail = Field(scene, register, "RegisterEmail", 5.0f, "E-mail", "you@example.com", l);
        control.RegisterPassword = Field(scene, register, "RegisterPassword", 1.5f, "Password", "at least 8 characters", l, password: true);
        control.RegisterName = Field(scene, register, "RegisterName", -2.0f, "Display name", "how others see you", l);
        // Replaces the limit of 254 that Field gives to an input that is not a password.
        control.RegisterName.MaxLength = 40;
        control.RegisterError = Message(scene, register, "RegisterError", -4.6f, l);
        control.RegisterButton = SceneKit.Button(scene, "RegisterButton", register, new Vector2(0, -7.6f), "ui/button_blue", new Vector2(12f, 3.1f), l + 2, "Register", 1.3f);
        control.RegisterButton.AddBehaviour(new LoginPanelButton { Does = LoginPanelButton.Action.Register });

        // Signed in.
        control.AccountName = SceneKit.Label(scene, "AccountName", account, new Vector2(0, 3.4f), "", 1.3f, l + 2, SceneKit.Cream);
        SceneKit.Label(scene, "AccountHint", account, new Vector2(0, 0.6f), "Your coins and scores are kept on the game server.", 0.8f, l + 2, SceneKit.Soft, wrap: 24f);
        var signOut = SceneKit.Button(scene, "SignOutButton", account, new Vector2(0, -4.4f), "ui/button_red", new Vector2(12f, 3.1f), l + 2, "Sign out", 1.3f);
        signOut.AddBehaviour(new LoginPanelButton { Does = LoginPanelButton.Action.SignOut });

        // A child of the panel rather than of one section, so it can be shown whichever of the
        // three is active.
        control.BusyText = SceneKit.Label(scene, "LoginBusy", panel, new Vector2(0, -10.2f), "Talking to the server...", 0.75f, l + 2, SceneKit.Gold);
        control.BusyText.Object.SetActive(false);
    }

    private static TextLabel Tab(Scene scene, SceneObject panel, string name, Vector2 at, string text, int l)
    {
        // The label itself is the tap target. With centres at x -5.5 and 5.5 and a width of 9, the
        // two tabs cover -10 to -1 and 1 to 10 and do not overlap.
        var label = SceneKit.Label(scene, name, panel, at, text, 1.5f, l + 2, Color.White);
        label.Object.AddBehaviour(new TapArea { Size = new Vector2(9f, 2.4f) });
        return label;
    }

    private static TextInput Field(Scene scene, SceneObject section, string name, float y, string caption, string placeholder, int l, bool password = false)
    {
        // Positions of children are given in scene coordinates, not relative to the parent, so y
        // is used again for the box and its text.
        SceneKit.Label(scene, name + "Caption", section, new Vector2(-10.8f, y + 1.5f), caption, 0.8f, l + 2, SceneKit.Gold, TextAlignment.Left);
        var box = SceneKit.Sprite(scene, name, section, new Vector2(0, y), "ui/field", new Vector2(22f, 2.4f), l + 1);
        box.AddBehaviour(new TapArea { Size = new Vector2(22f, 2.4f) });
        var text = SceneKit.Label(scene, name + "Text", box, new Vector2(-10.2f, y), "", 1f, l + 2, SceneKit.Ink, TextAlignment.Left, shadow: false);
        // The input goes on the box, which has the tap area, and writes through the separate
        // label. A null mask leaves the text readable; passwords show '*' and stop at 128
        // characters.
        return box.AddBehaviour(new TextInput
        {
            Label = text, Placeholder = placeholder, PasswordMask = password ? '*' : null, TextColor = SceneKit.Ink, MaxLength = password ? 128 : 254,
        });
    }

    /// <summary>
    /// Starts empty and takes up no visible room until a text is set; wrapping at 25 keeps a long
    /// error inside the panel's width of 30.
    /// </summary>
    private static TextLabel Message(Scene scene, SceneObject section, string name, float y, int l) =>
        SceneKit.Label(scene, name, section, new Vector2(0, y), "", 0.85f, l + 2, SceneParts.ErrorRed, wrap: 25f);

    /// <summary>The seven days of the daily reward; closing it collects today's coins.</summary>
    public static void DailyRewardPanel(Scene scene)
    {
        // Higher than every layer of the login panel, so the reward and its blocker at 169 cover
        // that panel if both are open.
        const int l = 170;
        var panel = SceneKit.Group(scene, "DailyRewardsPanel", active: false);
        // Here the blocker is a child of the panel, so switching the panel alone shows or hides
        // both, unlike in the login panel.
        SceneKit.Blocker(scene, "DailyRewardsBlocker", panel, l - 1);
        SceneKit.Sprite(scene, "DailyRewardsBack", panel, Vector2.Zero, "ui/panel", new Vector2(44f, 19.5f), l);
        SceneKit.Sprite(scene, "DailyRewardsIcon", panel, new Vector2(-9.2f, 6.4f), "ui/icon_calendar", new Vector2(2.2f, 2.2f), l + 2, SceneKit.Gold);
        SceneKit.Label(scene, "DailyRewardsTitle", panel, new Vector2(1f, 6.4f), "Daily reward", 1.8f, l + 2, SceneKit.Gold);
        SceneKit.Label(scene, "DailyRewardsText", panel, new Vector2(0, 4.0f), "Come back every day: the longer your streak, the bigger the reward.",
            0.85f, l + 2, SceneKit.Soft);
        // The controller stays active while its panel is hidden, to open it when a reward arrives.
        var claim = scene.CreateObject("ClaimDailyReward").AddBehaviour(new ClaimDailyReward { DailyRewards_Panel = panel });
        // The controller's three arrays are filled by day, index 0 being day 1, so they must hold
        // at least seven entries.
        for (var i = 0; i < 7; i++)
        {
            // Tiles run from x -18 to 18 in steps of 6; at 5.2 wide they leave gaps of 0.8, and
            // the outer edges at 20.6 stay within the panel's half width of 22.
            var x = -18f + 6f * i;
            var tile = SceneKit.Sprite(scene, $"RewardTile_{i}", panel, new Vector2(x, -0.6f), "ui/tile", new Vector2(5.2f, 7.3f), l + 1);
            claim.RewardDays[i] = SceneKit.Label(scene, $"RewardDay_{i}", tile, new Vector2(x, 1.9f), $"Day {i + 1}", 0.85f, l + 3, Color.White);
            claim.RewardSprites[i] = SceneKit.Sprite(scene, $"RewardCoin_{i}", tile, new Vector2(x, -0.5f), "ui/coin", new Vector2(2.6f, 2.6f), l + 3)
                .GetComponent<SpriteRenderer>();
            claim.RewardAmounts[i] = SceneKit.Label(scene, $"RewardAmount_{i}", tile, new Vector2(x, -3f), "", 1.1f, l + 3, Color.White);
        }
        // Starts on day 1's tile. Its layer is between the tile and the tile's texts and coin, so
        // the glow lights the tile without covering them, and at 8.5 it reaches past the edges.
        claim.TodayMarker = SceneKit.Sprite(scene, "RewardToday", panel, new Vector2(-18f, -0.6f), "ui/glow", new Vector2(8.5f, 8.5f), l + 2,
            SceneKit.Gold.WithAlpha(0.8f));
        var collect = SceneKit.Button(scene, "DailyRewardButton", panel, new Vector2(0, -6.6f), "ui/button_green", new Vector2(12f, 3.1f), l + 2, "Collect", 1.3f);
        collect.Add<DailyRewardButton>();
    }

    /// <summary>The update-count report, sent once per device from the menu.</summary>
    public static void UpdateReport(Scene scene) => scene.CreateObject("CountUpdates").Add<CountUpdates>();
}
