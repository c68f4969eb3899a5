/*
 * Builds the settings panel as a hidden group and returns it, so the caller decides when it shows.
 * The choices are made by behaviours on the buttons: a tap on a card design or table stores its
 * number, and a ChoiceMark reads the stored number on each update and moves its frame onto the
 * option with that index. The inGame flag swaps the notifications toggle for a Main Menu button
 * with a confirmation over the panel. LeaveOut adds none of this and instead reserves the number
 * of objects and renderers Build would have made, counted once on a separate runtime.
 */
using System.Numerics;
using Lanternfall.Engine;
using Lanternfall.Game.Play;
using Lanternfall.Game.Shell;

namespace Lanternfall.Game.Scenes;

/// <summary>The settings panel: card design, table, avatar, sound; in a round also the way back to the menu.</summary>
public static class SettingsPanel
{
    /// <summary>
    /// The base of the panel's drawing order: blocker 129, back 130, choice marks 131, most buttons
    /// and labels 132, close button and table frame 133. The leave confirmation starts at 139, so a
    /// part raised by more than five layers would reach into it.
    /// </summary>
    public const int Layer = 130;
    /// <summary>
    /// Used for both the back and the title's position, so the title follows when the height
    /// changes.
    /// </summary>
    private const float Height = 27f;

    public static SceneObject Build(Scene scene, bool inGame)
    {
        const int l = Layer;
        var panel = SceneKit.Group(scene, "SettingsPanel", active: false);
        SceneKit.Blocker(scene, "SettingsBlocker", panel, l - 1);
        SceneKit.Sprite(scene, "SettingsBack", panel, Vector2.Zero, "ui/panel", new Vector2(40f, Height), l);
        SceneKit.Label(scene, "SettingsTitle", panel, new Vector2(0, SceneKit.PanelTitleY(0, Height, 1.8f)), inGame ? "Paused" : "Settings", 1.8f, l + 2, SceneKit.Gold);

        CardDesigns(scene, panel);
        Tables(scene, panel);
        Avatars(scene, panel);

        SceneKit.Label(scene, "SoundCaption", panel, new Vector2(5.5f, -0.6f), "Sound", 1.1f, l + 2, SceneKit.Cream, TextAlignment.Left);
        var mute = SceneKit.Button(scene, "MuteButton", panel, new Vector2(12.4f, -0.6f), "ui/icon_sound_on", new Vector2(2.6f, 2.6f), l + 2);
        mute.Add<MuteButton>();

        var closer = SceneKit.Button(scene, "CloseSettings", panel, new Vector2(16.9f, 10.4f), "ui/icon_close", new Vector2(2f, 2f), l + 3);
        closer.AddBehaviour(new OpenCloseTestSettingsPanel { SettingsTestPanel = panel, OpenPanel = false });
        // Esc goes to the marked button with the highest live layer, so one marker is enough here
        // and the Resume button carries none.
        closer.Add<ClosesOnEscape>();
        var resume = SceneKit.Button(scene, "ResumeButton", panel, new Vector2(11.8f, -8.0f), "ui/button_green", new Vector2(10f, 3.2f), l + 2,
            inGame ? "Resume" : "Done", 1.2f);
        resume.AddBehaviour(new OpenCloseTestSettingsPanel { SettingsTestPanel = panel, OpenPanel = false });
        // The Main Menu button and the notifications toggle take the same area above the Resume
        // button, so only one of them is built.
        if (inGame) LeaveGame(scene, panel);
        else NotificationsUi.Toggle(scene, panel, new Vector2(5.5f, -3.8f), l + 2);
        SceneKit.Label(scene, "EscHint", panel, new Vector2(0, -11.4f), "Esc closes this panel", 0.65f, l + 2, SceneKit.Soft);
        return panel;
    }

    /// <summary>
    /// The in-game panel left out of a game scene whose round no input can pause (a replay whose record holds neither
    /// Esc nor a tap on a named button): nothing is built, and the panel's place in the scene's order is kept.
    /// </summary>
    public static void LeaveOut(Scene scene)
    {
        // The first read builds a whole panel to count it; later reads reuse the stored pair.
        var (objects, renderers) = InGameSize.Value;
        scene.KeepOrderOf(objects, renderers);
    }

    // Counted once, on a scene of its own: the in-game panel is the same for every round.
    private static readonly Lazy<(int Objects, int Renderers)> InGameSize = new(() =>
    {
        // The memory store, silent audio and absent device keep this trial build away from the
        // player's settings, sound and machine.
        var game = new GameRuntime(new PlatformServices
        {
            Settings = new MemorySettingsStore(), Audio = new SilentAudio(), Device = new NoDevice(), Random = new SeededRandom(0), Log = Silent.Instance,
        });
        // Build reads DesignNames and TableNames, whose initialisers stand further down and run in
        // textual order. Lazy puts the call off until Value is read; run directly in this
        // initialiser, Build would find both arrays null.
        Build(game.Scene, inGame: true);
        // These are totals, not differences, so they are right only while a new runtime's scene
        // starts out empty.
        return (game.Scene.Objects.Count, game.Scene.Renderers.Count);
    });

    private sealed class Silent : ILog
    {
        public static readonly Silent Instance = new();
        public void Log(string line) { }
    }

    /// <summary>
    /// The number d ties the arrays together: it picks the face, the name and the option, and it is
    /// the value stored as SkinId. A new design therefore needs an entry in each array at the same
    /// index, and a larger loop bound.
    /// </summary>
    private static void CardDesigns(Scene scene, SceneObject panel)
    {
        const int l = Layer;
        SceneKit.Label(scene, "CardsCaption", panel, new Vector2(-17f, 7.6f), "Cards", 1.1f, l + 2, SceneKit.Cream, TextAlignment.Left);
        // The queen of diamonds: the one card where all three designs differ (the four-colour diamonds are blue).
        string[] faces = ["cards/0/38", "cards/1/38", "cards/2/38"];
        var preview = SceneKit.Sprite(scene, "CardPreview", panel, new Vector2(-14.4f, 3.0f), faces[0], GameSceneLayout.CardSize, l + 2);
        // The mark is 1.16 times the thumbnail and lies one layer below it, so only its rim shows
        // around the chosen card.
        var thumb = GameSceneLayout.CardSize * 0.62f;
        var options = new SceneObject[3];
        for (var d = 0; d < 3; d++)
        {
            // The buttons stand at x = -8.6, -5.0 and -1.4.
            var at = new Vector2(-8.6f + 3.6f * d, 3.6f);
            options[d] = SceneKit.Button(scene, $"CardDesign_{d}", panel, at, faces[d], thumb, l + 2);
            // The label is a child of its button but is still given a scene position, hence the
            // sum with at.
            SceneKit.Label(scene, $"CardDesignName_{d}", options[d], at + new Vector2(0, -2.5f), DesignNames[d], 0.6f, l + 2, SceneKit.Soft);
            options[d].AddBehaviour(new CardSkinSelectTest { SkinId = d, SelectedCardSkin = preview.GetComponent<SpriteRenderer>(), CardSkins = faces });
        }
        Mark(scene, panel, "CardDesignMark", "ui/card_highlight", thumb * 1.16f, SettingsKeys.SkinId, options);
    }

    private static void Tables(Scene scene, SceneObject panel)
    {
        const int l = Layer;
        SceneKit.Label(scene, "TableCaption", panel, new Vector2(-17f, -1.6f), "Table", 1.1f, l + 2, SceneKit.Cream, TextAlignment.Left);
        // The frame lies one layer above the preview and is 0.5 wider and 0.28 taller, which
        // leaves a rim of 0.25 at the sides and 0.14 above and below.
        SceneKit.Sprite(scene, "TablePreviewFrame", panel, new Vector2(-13.6f, -6.0f), "ui/frame_wide", new Vector2(7.7f, 4.33f), l + 3, SceneKit.Gold);
        // The tables' small copies: the host paints them at preview size and keeps them only while the panel shows.
        string[] tables = ["previews/backgrounds/0", "previews/backgrounds/1"];
        var preview = SceneKit.Sprite(scene, "TablePreview", panel, new Vector2(-13.6f, -6.0f), tables[0], new Vector2(7.2f, 4.05f), l + 2);
        var options = new SceneObject[2];
        for (var t = 0; t < 2; t++)
        {
            var at = new Vector2(-5.6f + 5.8f * t, -5.6f);
            options[t] = SceneKit.Button(scene, $"Table_{t}", panel, at, tables[t], new Vector2(5f, 2.81f), l + 2);
            SceneKit.Label(scene, $"TableName_{t}", options[t], at + new Vector2(0, -2.25f), TableNames[t], 0.6f, l + 2, SceneKit.Soft);
            // The buttons share one array of pictures and one preview renderer; SkinId is the
            // index into that array as well as the number stored.
            options[t].AddBehaviour(new BackgroundSpriteSelectTest { SkinId = t, SelectedCardSkin = preview.GetComponent<SpriteRenderer>(), BackgroundSkins = tables });
        }
        Mark(scene, panel, "TableMark", "ui/frame_wide", new Vector2(5.55f, 3.12f), SettingsKeys.BackgroundSkinId, options);
    }

    private static void Avatars(Scene scene, SceneObject panel)
    {
        const int l = Layer;
        SceneKit.Label(scene, "AvatarCaption", panel, new Vector2(5.5f, 7.6f), "Avatar", 1.1f, l + 2, SceneKit.Cream, TextAlignment.Left);
        var preview = SceneKit.Sprite(scene, "AvatarPreview", panel, new Vector2(16.4f, 3.8f), "ui/avatar_0", new Vector2(3.6f, 3.6f), l + 2);
        // The preview carries the same behaviour as the options; isPlayerAvatar tells it apart,
        // and its AvatarId is left unset.
        preview.AddBehaviour(new SelectPlayerAvatar { SelectedAvatar = preview.GetComponent<SpriteRenderer>(), isPlayerAvatar = true });
        var options = new SceneObject[3];
        for (var a = 0; a < 3; a++)
        {
            // The options stand at x = 6.6, 9.5 and 12.4. The last ends at 13.6 and the preview
            // begins at 14.6, so a fourth at this spacing would run into the preview.
            options[a] = SceneKit.Button(scene, $"Avatar_{a}", panel, new Vector2(6.6f + 2.9f * a, 3.8f), $"ui/avatar_{a}", new Vector2(2.4f, 2.4f), l + 2);
            options[a].AddBehaviour(new SelectPlayerAvatar { AvatarId = a, SelectedAvatar = preview.GetComponent<SpriteRenderer>() });
        }
        // The text equals SettingsKeys.AvatarId; the mark follows only what is stored under
        // exactly this name.
        Mark(scene, panel, "AvatarMark", "ui/ring", new Vector2(2.85f, 2.85f), "AvatarId", options);
    }

    /// <summary>
    /// The order of options must match the stored numbers, because ChoiceMark uses the setting as
    /// an index. The mark starts on option 0, which is also what a missing setting reads as; a
    /// number outside the array leaves the mark where it is.
    /// </summary>
    private static void Mark(Scene scene, SceneObject panel, string name, string sprite, Vector2 size, string key, SceneObject[] options)
    {
        var mark = SceneKit.Sprite(scene, name, panel, options[0].Position, sprite, size, Layer + 1, SceneKit.Gold);
        mark.AddBehaviour(new ChoiceMark { SettingKey = key, Options = options });
    }

    /// <summary>"Main Menu" abandons the game, so it asks first; "Stay" (or Esc) goes back to the paused round.</summary>
    private static void LeaveGame(Scene scene, SceneObject panel)
    {
        // Ten layers up, the confirmation's blocker at 139 lies over the panel's own buttons at
        // 132 and 133, so they cannot be tapped while the question is open.
        const int l = Layer + 10;
        var confirm = SceneKit.Group(scene, "LeaveConfirm", panel, active: false);
        SceneKit.Blocker(scene, "LeaveBlocker", confirm, l - 1, 0.45f);
        SceneKit.Sprite(scene, "LeaveBack", confirm, Vector2.Zero, "ui/panel", new Vector2(24f, 14f), l);
        SceneKit.Label(scene, "LeaveTitle", confirm, new Vector2(0, SceneKit.PanelTitleY(0, 14f, 1.5f)), "Leave this game?", 1.5f, l + 2, SceneKit.Gold);
        SceneKit.Label(scene, "LeaveText", confirm, new Vector2(0, 0.6f), "The game in progress ends and this round earns nothing.", 0.9f, l + 2,
            SceneKit.Cream, wrap: 19f);
        var leave = SceneKit.Button(scene, "LeaveButton", confirm, new Vector2(-5f, -3.6f), "ui/button_red", new Vector2(9f, 3f), l + 2, "Leave", 1.2f);
        leave.Add<ReturnToMenuButton>();
        var stay = SceneKit.Button(scene, "StayButton", confirm, new Vector2(5f, -3.6f), "ui/button_green", new Vector2(9f, 3f), l + 2, "Stay", 1.2f);
        stay.AddBehaviour(new ShowOnTap { Target = confirm, Show = false });
        // Both this button and the panel's close button are marked; while the question shows, this
        // one is on the higher layer, so Esc answers "Stay" and leaves the panel open.
        stay.Add<ClosesOnEscape>();

        // Uses Layer and not l, because this button belongs to the panel underneath and must be
        // covered by the confirmation it opens.
        var menu = SceneKit.Button(scene, "MenuButton", panel, new Vector2(11.8f, -4.2f), "ui/button_red", new Vector2(10f, 3.2f), Layer + 2, "Main Menu", 1.2f);
        menu.AddBehaviour(new ShowOnTap { Target = confirm, Show = true });
    }

    /// <summary>
    /// Indexed by the stored design number, so reordering the names would label the wrong cards.
    /// </summary>
    private static readonly string[] DesignNames = ["Classic", "Night", "Four colour"];
    private static readonly string[] TableNames = ["Green felt", "Lantern dusk"];
}
