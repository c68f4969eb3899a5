/*
 * Builds the help panel once, hidden, and hands it back with a separate full-screen blocker for
 * the caller to wire to an opening button. Build lays a back, a title and four sections on fixed
 * column and row constants; Section writes each heading and text, and Cards draws the one picture
 * made of three cards. Panel and blocker both start inactive and have no common parent, so
 * whatever opens or closes the help must switch the two together. The close button made here
 * already holds both.
 */
using System.Numerics;
using Lanternfall.Engine;
using Lanternfall.Game.Shell;

namespace Lanternfall.Game.Scenes;

/// <summary>How to play, in four illustrated pieces drawn with the game's own cards and icons.</summary>
public static class HowToPlayPanel
{
    /// <summary>
    /// Base layer of the panel: the blocker goes one below at 149, the back at 150, text and
    /// pictures at 152, and the pieces that must cover another picture, such as the lock on slot
    /// two, at 153.
    /// </summary>
    private const int L = 150;
    private static readonly Vector2 Card = GameSceneLayout.CardSize * 0.62f;
    private const float Width = 46f;
    private const float Height = 27.5f;
    private const float TopRow = 7.4f;
    private const float BottomRow = -1.6f;
    private const float LeftPicture = -17.4f;
    /// <summary>
    /// Left edge of the left column's text. With the wrap of 12 its lines end by -1.2, clear of the
    /// right column's pictures, which are centred around 4.6.
    /// </summary>
    private const float LeftText = -13.2f;
    private const float RightPicture = 4.6f;
    private const float RightText = 8.8f;

    public static (SceneObject Panel, SceneObject Blocker) Build(Scene scene)
    {
        var blocker = SceneKit.Blocker(scene, "HowToPlayBlocker", null, L - 1);
        blocker.SetActive(false);
        var panel = SceneKit.Group(scene, "HowToPlayPanel", active: false);
        SceneKit.Sprite(scene, "HowToBack", panel, Vector2.Zero, "ui/panel", new Vector2(Width, Height), L);
        SceneKit.Label(scene, "HowToTitle", panel, new Vector2(0, SceneKit.PanelTitleY(0, Height, 1.7f)), "How to play", 1.7f, L + 2, SceneKit.Gold);

        // Two rows of two pieces; each piece is a picture on the left and a heading with its text beside it,
        // the text hanging from a fixed line under the heading whatever its length.
        Section(scene, panel, LeftText, TopRow, "One up or one down",
            "Tap an uncovered card one rank above or below a slot's card. Ace and king are neighbours.");
        Cards(scene, panel, new Vector2(LeftPicture, TopRow - 2.4f), "cards/0/19", "cards/0/7", "cards/0/34");

        Section(scene, panel, RightText, TopRow, "Two slots",
            "Slot 1 is always open. A combo of three moves opens slot 2. Space or a tap on the stock draws a new card and ends the combo.");
        SceneKit.Sprite(scene, "SlotOne", panel, new Vector2(RightPicture - 1.5f, TopRow - 2.4f), "cards/0/10", Card, L + 2);
        SceneKit.Sprite(scene, "SlotTwo", panel, new Vector2(RightPicture + 1.5f, TopRow - 2.4f), "ui/slot", Card, L + 2);
        SceneKit.Sprite(scene, "SlotLock", panel, new Vector2(RightPicture + 1.5f, TopRow - 2.4f), "ui/icon_lock", new Vector2(1.3f, 1.3f), L + 3);

        Section(scene, panel, LeftText, BottomRow, "Combos and jokers",
            "Long combos pay. 10 and 20 in a row each earn a joker that fits any card; 15 freezes the clock for free.");
        SceneKit.Sprite(scene, "Joker", panel, new Vector2(LeftPicture, BottomRow - 1.9f), "cards/joker", Card, L + 2);
        SceneKit.Label(scene, "ComboX", panel, new Vector2(LeftPicture, BottomRow - 4.6f), "10x", 1.1f, L + 2, SceneKit.Gold);

        // The scores, like the combo lengths in the section before, are plain text and are not
        // read from the game's rules, so a change to the rules must be repeated here by hand.
        Section(scene, panel, RightText, BottomRow, "Coins, clock and stars",
            "Coins buy an undo (Z) or five still seconds (F). Clear all three peaks before the clock runs out: 500 000, 750 000 and 1 000 000 points earn the stars.");
        SceneKit.Sprite(scene, "UndoIcon", panel, new Vector2(RightPicture - 1.2f, BottomRow - 1.4f), "ui/icon_undo", new Vector2(1.8f, 1.8f), L + 2);
        SceneKit.Sprite(scene, "FreezeIcon", panel, new Vector2(RightPicture + 1.2f, BottomRow - 1.4f), "ui/icon_freeze", new Vector2(1.8f, 1.8f), L + 2);
        SceneKit.Sprite(scene, "StarIcon", panel, new Vector2(RightPicture, BottomRow - 3.6f), "ui/star_on", new Vector2(1.8f, 1.8f), L + 2);

        var close = SceneKit.Button(scene, "HowToClose", panel, new Vector2(0, -10.6f), "ui/button_green", new Vector2(10f, 3f), L + 2, "Got it", 1.2f);
        // The opener uses the same behaviour with open set to true and must be given this same
        // pair, or one of the two would stay behind.
        close.AddBehaviour(new OpenOrCloseHowToPlay { HowToPlay_Panel = panel, Collider = blocker, open = false });
        close.Add<ClosesOnEscape>();
        return (panel, blocker);
    }

    /// <summary>
    /// The title serves as the heading and as the object's name, so two sections with one title
    /// would share names. The body starts 1.6 under the heading: for the top row at 7.4 that is
    /// 5.8, and top alignment makes longer text grow downwards only.
    /// </summary>
    private static void Section(Scene scene, SceneObject panel, float x, float headingY, string title, string text)
    {
        SceneKit.Label(scene, title, panel, new Vector2(x, headingY), title, 1.1f, L + 2, SceneKit.Gold, TextAlignment.Left);
        var body = SceneKit.Label(scene, title + "Text", panel, new Vector2(x, headingY - 1.6f), text, 0.78f, L + 2, SceneKit.Cream, TextAlignment.Left, wrap: 12f);
        body.TopAligned = true;
    }

    /// <summary>
    /// Places two cards side by side above and the slot's card centred beneath, one layer higher so
    /// that it covers them where they meet. For the call above, at is (-17.4, 5.0), which gives
    /// (-19.0, 6.8), (-15.8, 6.8) and (-17.4, 3.2).
    /// </summary>
    private static void Cards(Scene scene, SceneObject panel, Vector2 at, string below, string slot, string above)
    {
        SceneKit.Sprite(scene, "Below", panel, at + new Vector2(-1.6f, 1.8f), below, Card, L + 2);
        SceneKit.Sprite(scene, "Above", panel, at + new Vector2(1.6f, 1.8f), above, Card, L + 2);
        SceneKit.Sprite(scene, "Slot", panel, at + new Vector2(0, -1.8f), slot, Card, L + 3);
    }
}
