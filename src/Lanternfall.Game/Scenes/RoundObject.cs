/*
 * Puts together what ends a round and what is shown afterwards. Build takes an already built HUD,
 * makes the tower coins and the hidden result panel, then adds the clock, the two end checks and
 * the end-of-round controller to one round object, handing each the labels and panels it drives.
 * ResultPanel returns its coin label as well as the panel, because the HUD's coin keeper is
 * pointed at that label. RatePanel adds a separate prompt on higher layers.
 */
using System.Numerics;
using Lanternfall.Engine;
using Lanternfall.Game.Play;
using Lanternfall.Game.Shell;
using Lanternfall.Game.Social;

namespace Lanternfall.Game.Scenes;

/// <summary>The round object (clock, end detectors, end-of-round controller) with the panels it opens.</summary>
public static class RoundObject
{
    /// <summary>
    /// Base layer of the result panel, whose pieces use 99 to 104. The rating prompt starts from
    /// this plus 20, so the two keep their order when the base changes.
    /// </summary>
    public const int PanelLayer = 100;

    public static void Build(Scene scene, GameHud hud)
    {
        var coins = new SceneObject[3];
        // Peaks are numbered from 1 and the array from 0, hence t - 1: peak 3 is stored in
        // coins[2] and handed over below as Coin_3.
        for (var t = 1; t <= 3; t++)
        {
            coins[t - 1] = SceneKit.Sprite(scene, $"TowerCoin_{t}", null, new Vector2(GameSceneLayout.PeakX(t), GameSceneLayout.TowerCoinY),
                "ui/coin", new Vector2(1.5f, 1.5f), 49);
            coins[t - 1].Add<AnimateTowerCoins>();
        }

        // Must come before the round object is filled, since the share button is attached to this
        // panel and the end-of-round controller takes both.
        var (panel, coinsEarned) = ResultPanel(scene);
        // The earned-coins figure stands on the result panel but is held by the HUD's coin object.
        // Without this line that object would have no reference to the label made here.
        hud.Coins.CoinData_text = coinsEarned;

        var round = scene.CreateObject("RoundObject");
        round.AddBehaviour(new TimeControl
        {
            TimeTextMesh = hud.TimeLabel, FreezeOverlay = hud.FreezeOverlay, FreezeCollider = hud.FreezeBlocker,
            CoinPriceTextMesh = hud.FreezePrice, FreezeGroup = hud.FreezeGroup,
        });
        // The tower check runs before the no-moves check: when the last peak falls with the stock empty, the
        // no-moves check would otherwise end the round first and the towers of that frame would never be paid.
        round.AddBehaviour(new AllTowersCleared { Coin_1 = coins[0], Coin_2 = coins[1], Coin_3 = coins[2] });
        round.Add<NoMovesLeft>();
        // Sits on the title's line at the left, opposite the home button at 12.9. It is made here
        // rather than in ResultPanel because the controller on the next lines needs the reference.
        var share = SceneKit.Button(scene, "ShareButton", panel, new Vector2(-12.9f, SceneKit.PanelTitleY(0, 24f, 1.6f)), "ui/button_blue", new Vector2(6f, 2.2f), PanelLayer + 3, "Share", 0.9f);
        share.Add<Account.ShareOnFacebookButton>();
        round.AddBehaviour(new EndOfRoundControl { RoundTextMesh = hud.RoundLabel, UIPanel = panel, FBShareButton = share });
        scene.CreateObject("UploadHostGameScore").Add<UploadHostGameScore>();
        RatePanel(scene);
    }

    /// <summary>
    /// Builds the panel inactive and leaves the score, praise and caption texts empty, as they are
    /// known only when a round ends. The panel's height of 24 and title size of 1.6 are repeated in
    /// each title-line call, the share button's included, so a resize has to change them all.
    /// </summary>
    private static (SceneObject Panel, TextLabel CoinsEarned) ResultPanel(Scene scene)
    {
        const int l = PanelLayer;
        var panel = SceneKit.Group(scene, "RoundCompletePanel", active: false);
        SceneKit.Blocker(scene, "PanelBlocker", panel, l - 1);
        SceneKit.Sprite(scene, "PanelBack", panel, new Vector2(0, 0), "ui/panel", new Vector2(32f, 24f), l);
        // The title names why the round ended; the panel control writes it when the panel opens.
        var title = SceneKit.Label(scene, "PanelTitle", panel, new Vector2(0, SceneKit.PanelTitleY(0, 24f, 1.6f)), "Round Complete", 1.6f, l + 2, SceneKit.Gold);
        var caption = SceneKit.Label(scene, "PanelRoundCaption", panel, new Vector2(0, SceneKit.PanelTitleY(0, 24f, 1.6f) - 1.45f), "", 0.8f, l + 2, SceneKit.Soft);

        var glow = SceneKit.Sprite(scene, "StarGlow", panel, new Vector2(0, 4.4f), "ui/glow", new Vector2(13f, 13f), l + 1);
        glow.Add<AnimateOuterShine>();
        // A dim tint laid over the same picture a lit star uses. The stars are told apart by
        // colour alone, which is why the panel control is given their sprite renderers.
        var unlit = new Color(0.32f, 0.28f, 0.45f, 0.85f);
        var star1 = SceneKit.Sprite(scene, "Star_1", panel, new Vector2(-4.8f, 4.0f), "ui/star_on", new Vector2(3.8f, 3.8f), l + 3, unlit);
        var star2 = SceneKit.Sprite(scene, "Star_2", panel, new Vector2(0, 4.8f), "ui/star_on", new Vector2(4.6f, 4.6f), l + 3, unlit);
        var star3 = SceneKit.Sprite(scene, "Star_3", panel, new Vector2(4.8f, 4.0f), "ui/star_on", new Vector2(3.8f, 3.8f), l + 3, unlit);
        var praise = SceneKit.Label(scene, "ScoreDescription", panel, new Vector2(0, 0.9f), "", 2.0f, l + 3, SceneKit.Cream);

        // Values end on one right edge; the coin icon stands after the amount, so no count of digits reaches it.
        const float right = 8.6f;
        SceneKit.Label(scene, "RoundScoreCaption", panel, new Vector2(-8.6f, -1.4f), "Round score", 1.0f, l + 2, SceneKit.Soft, TextAlignment.Left);
        var roundScore = SceneKit.Label(scene, "CurrentRoundScore", panel, new Vector2(right, -1.4f), "", 1.2f, l + 2, SceneKit.Gold, TextAlignment.Right);
        SceneKit.Label(scene, "TotalCaption", panel, new Vector2(-8.6f, -2.9f), "Game total", 1.0f, l + 2, SceneKit.Soft, TextAlignment.Left);
        var total = SceneKit.Label(scene, "TotalScore", panel, new Vector2(right, -2.9f), "", 1.2f, l + 2, SceneKit.Gold, TextAlignment.Right);
        SceneKit.Label(scene, "CoinsCaption", panel, new Vector2(-8.6f, -4.4f), "Coins earned", 1.0f, l + 2, SceneKit.Soft, TextAlignment.Left);
        // The icon is 1.2 wide and centred at 8.0, so its right edge meets the 8.6 where the other
        // values end. The amount ends at 7.0, which leaves 0.4 before the icon's left edge at 7.4.
        SceneKit.Sprite(scene, "CoinsIcon", panel, new Vector2(right - 0.6f, -4.4f), "ui/coin", new Vector2(1.2f, 1.2f), l + 2);
        var coinsEarned = SceneKit.Label(scene, "CoinData_text", panel, new Vector2(right - 1.6f, -4.4f), "0", 1.2f, l + 2, SceneKit.Gold, TextAlignment.Right);

        var replay = SceneKit.Button(scene, "ReplayButton", panel, new Vector2(-6.5f, -8.2f), "ui/button_gold", new Vector2(11f, 3.4f), l + 2);
        // Attached to the replay button and handed to the panel control, which can then treat the
        // icon apart from the button's text.
        var video = SceneKit.Sprite(scene, "VideoIcon", replay, new Vector2(-10.6f, -8.2f), "ui/icon_video", new Vector2(1.6f, 1.6f), l + 3);
        var replayText = SceneKit.Label(scene, "ReplayText", replay, new Vector2(-6.0f, -8.2f), "Replay", 1.2f, l + 4, SceneKit.Ink, shadow: false);
        // Replay and next round share one behaviour; only this flag decides which of the two a
        // button does.
        replay.AddBehaviour(new NextRoundButton { ReplayRound = true });
        var next = SceneKit.Button(scene, "NextRoundButton", panel, new Vector2(6.5f, -8.2f), "ui/button_green", new Vector2(11f, 3.4f), l + 2);
        var nextText = SceneKit.Label(scene, "NextRoundText", next, new Vector2(6.5f, -8.2f), "Next Round", 1.2f, l + 4, SceneKit.Cream);
        next.AddBehaviour(new NextRoundButton { ReplayRound = false });
        var menu = SceneKit.Button(scene, "ResultMenuButton", panel, new Vector2(12.9f, SceneKit.PanelTitleY(0, 24f, 1.6f)), "ui/icon_home", new Vector2(2f, 2f), l + 3);
        menu.Add<ReturnToMenuButton>();

        // Added last, once every piece it refers to exists. ReplayButton and NextRoundButton take
        // the text labels, not the button objects, so code that uses them changes the wording and
        // not the button itself.
        panel.AddBehaviour(new RoundCompletePanelControl
        {
            ReplayButton = replayText, NextRoundButton = nextText, Star_1 = star1.GetComponent<SpriteRenderer>(),
            Star_2 = star2.GetComponent<SpriteRenderer>(), Star_3 = star3.GetComponent<SpriteRenderer>(), ScoreDescription = praise,
            CurrentRoundScore = roundScore, TotalScore = total, VideoIcon = video, Title = title, RoundCaption = caption,
        });
        return (panel, coinsEarned);
    }

    private static void RatePanel(Scene scene)
    {
        // At 120, with its blocker at 119, the prompt covers the result panel, whose topmost piece
        // is at 104.
        const int l = PanelLayer + 20;
        var holder = scene.CreateObject("RateGame");
        // The panel hangs under a holder that stays active and carries the controlling behaviour,
        // so that behaviour does not sit on the object that starts switched off.
        var panel = SceneKit.Group(scene, "RateGamePanel", holder, active: false);
        SceneKit.Blocker(scene, "RateBlocker", panel, l - 1);
        SceneKit.Sprite(scene, "RateBack", panel, Vector2.Zero, "ui/panel", new Vector2(24f, 16f), l);
        SceneKit.Label(scene, "RateTitle", panel, new Vector2(0, SceneKit.PanelTitleY(0, 16f, 1.5f)), "Enjoying Lanternfall?", 1.5f, l + 2, SceneKit.Gold);
        for (var i = 0; i < 5; i++)
        {
            // Five stars 3 apart, centred on the panel: x runs -6, -3, 0, 3, 6. They are plain
            // sprites with no behaviour, so they are decoration and not a way to choose a rating.
            SceneKit.Sprite(scene, $"RateStar_{i}", panel, new Vector2(-6f + 3f * i, 1.8f), "ui/star_on", new Vector2(2.6f, 2.6f), l + 2);
        }
        SceneKit.Label(scene, "RateText", panel, new Vector2(0, -1.2f), "A rating in the store helps other players find the game.", 0.9f, l + 2, SceneKit.Cream, wrap: 20f);
        var rate = SceneKit.Button(scene, "RateButton", panel, new Vector2(-5f, -4.8f), "ui/button_gold", new Vector2(9f, 3f), l + 2, "Rate now", 1.1f, SceneKit.Ink);
        // The ids come from constants on the behaviour's own class, so both buttons and the code
        // that reads them stay in agreement.
        rate.AddBehaviour(new RateGameButtons { ButtonId = RateGameButtons.RateGame });
        var close = SceneKit.Button(scene, "CloseRateButton", panel, new Vector2(5f, -4.8f), "ui/button_grey", new Vector2(9f, 3f), l + 2, "Not now");
        close.AddBehaviour(new RateGameButtons { ButtonId = RateGameButtons.ClosePanel });
        close.Add<ClosesOnEscape>();
        holder.AddBehaviour(new RateGamePanel { RateGame_panel = panel });
    }
}
