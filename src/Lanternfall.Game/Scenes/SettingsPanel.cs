using System.Numerics;
using Lanternfall.Engine;
using Lanternfall.Game.Play;
using Lanternfall.Game.Shell;

namespace Lanternfall.Game.Scenes;

/// <summary>The settings panel: card design, table, avatar, sound; in a round also the way back to the menu.</summary>
public static class SettingsPanel
{
    public const int Layer = 130;

    public static SceneObject Build(Scene scene, bool inGame)
    {
        const int l = Layer;
        var panel = SceneKit.Group(scene, "SettingsPanel", active: false);
        SceneKit.Blocker(scene, "SettingsBlocker", panel, l - 1);
        SceneKit.Sprite(scene, "SettingsBack", panel, Vector2.Zero, "ui/panel", new Vector2(40f, 27f), l);
        SceneKit.Label(scene, "SettingsTitle", panel, new Vector2(0, 11.2f), inGame ? "Paused" : "Settings", 1.8f, l + 2, SceneKit.Gold);

        SceneKit.Label(scene, "CardsCaption", panel, new Vector2(-17f, 7.4f), "Cards", 1.1f, l + 2, SceneKit.Cream, TextAlignment.Left);
        var cardPreview = SceneKit.Sprite(scene, "CardPreview", panel, new Vector2(-13f, 1.6f), "cards/0/13", GameSceneLayout.CardSize * 1.25f, l + 2);
        string[] cardFaces = ["cards/0/13", "cards/1/13", "cards/2/13"];
        for (var d = 0; d < 3; d++)
        {
            var at = new Vector2(-7.5f + 4.2f * d, 4.6f);
            var b = SceneKit.Button(scene, $"CardDesign_{d}", panel, at, cardFaces[d], GameSceneLayout.CardSize * 0.62f, l + 2);
            SceneKit.Label(scene, $"CardDesignName_{d}", b, at + new Vector2(0, -2.3f), DesignNames[d], 0.6f, l + 2, SceneKit.Soft);
            b.AddBehaviour(new CardSkinSelectTest { SkinId = d, SelectedCardSkin = cardPreview.GetComponent<SpriteRenderer>(), CardSkins = cardFaces });
        }

        SceneKit.Label(scene, "TableCaption", panel, new Vector2(-17f, -2.6f), "Table", 1.1f, l + 2, SceneKit.Cream, TextAlignment.Left);
        SceneKit.Sprite(scene, "TablePreviewFrame", panel, new Vector2(-13f, -6.8f), "ui/dim", new Vector2(7.7f, 4.55f), l + 1, SceneKit.Gold);
        var tablePreview = SceneKit.Sprite(scene, "TablePreview", panel, new Vector2(-13f, -6.8f), "backgrounds/0", new Vector2(7.2f, 4.05f), l + 2);
        string[] tables = ["backgrounds/0", "backgrounds/1"];
        for (var t = 0; t < 2; t++)
        {
            var b = SceneKit.Button(scene, $"Table_{t}", panel, new Vector2(-5.4f + 6.4f * t, -6.4f), tables[t], new Vector2(5.6f, 3.15f), l + 2);
            SceneKit.Label(scene, $"TableName_{t}", b, new Vector2(-5.4f + 6.4f * t, -8.6f), TableNames[t], 0.6f, l + 2, SceneKit.Soft);
            b.AddBehaviour(new BackgroundSpriteSelectTest { SkinId = t, SelectedCardSkin = tablePreview.GetComponent<SpriteRenderer>(), BackgroundSkins = tables });
        }

        SceneKit.Label(scene, "AvatarCaption", panel, new Vector2(5.5f, 7.4f), "Avatar", 1.1f, l + 2, SceneKit.Cream, TextAlignment.Left);
        var avatarPreview = SceneKit.Sprite(scene, "AvatarPreview", panel, new Vector2(15.2f, 4.6f), "ui/avatar_0", new Vector2(4.2f, 4.2f), l + 2);
        avatarPreview.AddBehaviour(new SelectPlayerAvatar { SelectedAvatar = avatarPreview.GetComponent<SpriteRenderer>(), isPlayerAvatar = true });
        for (var a = 0; a < 3; a++)
        {
            var b = SceneKit.Button(scene, $"Avatar_{a}", panel, new Vector2(6.6f + 2.8f * a, 4.6f), $"ui/avatar_{a}", new Vector2(2.5f, 2.5f), l + 2);
            b.AddBehaviour(new SelectPlayerAvatar { AvatarId = a, SelectedAvatar = avatarPreview.GetComponent<SpriteRenderer>() });
        }

        SceneKit.Label(scene, "SoundCaption", panel, new Vector2(5.5f, -0.4f), "Sound", 1.1f, l + 2, SceneKit.Cream, TextAlignment.Left);
        var mute = SceneKit.Button(scene, "MuteButton", panel, new Vector2(12.5f, -0.4f), "ui/icon_sound_on", new Vector2(2.6f, 2.6f), l + 2);
        mute.Add<MuteButton>();

        var closer = SceneKit.Button(scene, "CloseSettings", panel, new Vector2(17.8f, 11.4f), "ui/icon_close", new Vector2(2.2f, 2.2f), l + 3);
        closer.AddBehaviour(new OpenCloseTestSettingsPanel { SettingsTestPanel = panel, OpenPanel = false });
        closer.Add<ClosesOnEscape>();
        var resume = SceneKit.Button(scene, "ResumeButton", panel, new Vector2(inGame ? 11.5f : 10f, -7.2f), "ui/button_green", new Vector2(10f, 3.2f), l + 2,
            inGame ? "Resume" : "Done", 1.2f);
        resume.AddBehaviour(new OpenCloseTestSettingsPanel { SettingsTestPanel = panel, OpenPanel = false });
        if (!inGame) NotificationsUi.Toggle(scene, panel, new Vector2(5.5f, -3.4f), l + 2);
        if (inGame)
        {
            var menu = SceneKit.Button(scene, "MenuButton", panel, new Vector2(11.5f, -3.4f), "ui/button_red", new Vector2(10f, 3.2f), l + 2, "Main Menu", 1.2f);
            menu.Add<ReturnToMenuButton>();
        }
        SceneKit.Label(scene, "EscHint", panel, new Vector2(0, -12.2f), "Esc closes this panel", 0.65f, l + 2, SceneKit.Soft);
        return panel;
    }

    private static readonly string[] DesignNames = ["Classic", "Night", "Four colour"];
    private static readonly string[] TableNames = ["Green felt", "Lantern dusk"];
}
