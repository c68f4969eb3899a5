/*
 * Presses keys while panels or blockers lie over the table or the menu and checks that nothing
 * behind them reacts. Snapshot gathers state that a key could alter into one tuple, taken before
 * and after PressAll, so a single comparison covers the play keys. Other tests check the reverse:
 * the keys act again once the panel or cover is gone, and Esc closes the top panel without
 * touching the one below.
 */
using Lanternfall.Engine;
using Lanternfall.Game.Play;
using Lanternfall.Game.Scenes;
using Lanternfall.Game.State;
using Lanternfall.Game.Tests.Support;
using static Lanternfall.Game.Tests.Support.RiggedDeal;

namespace Lanternfall.Game.Tests.Play;

/// <summary>A key does what a click on the same object would do: nothing, while a panel or blocker lies over it.</summary>
public class KeysThroughPanelsTests
{
    /// <summary>Front row 6♥ 7♠ 8♦ 9♣ J♣ K♥ and four cards that fit nothing here; slot 1 starts on 5♣, then Q♥, then 3♦.</summary>
    private static PlayTable Table(int round = 1, int coins = 100)
    {
        // Keys 1 to 10 fill the front row from the left, key 1 being index 0 for TapCard. With the
        // whole row chosen, the moves open to the keyboard are known.
        var field = new Dictionary<int, int>
        {
            [1] = Card(6), [2] = Card(7, 1), [3] = Card(8, 2), [4] = Card(9, 3), [5] = Card(11, 3), [6] = Card(13),
            [7] = Card(2, 1), [8] = Card(2, 2), [9] = Card(2, 3), [10] = Card(1, 1),
        };
        return new PlayTable(Deck(field, StockTopDown(round, Card(5, 3), Card(12), Card(3, 2))), round: round, coins: coins);
    }

    /// <summary>What a key could change: slots, combo, stock, coins, score, clock, freeze and the highlight.</summary>
    private static (int, int, int, int, int, int, float, bool, string?) Snapshot(PlayTable p) =>
        (p.Slots.cardSlot_1, p.Slots.cardSlot_2, p.Slots.moveCounter, p.Deck.CardsLeft, StaticValues.TotalCoins,
            p.Score.CurrentRoundScore, p.Clock.currentRoundTime, p.Clock.freezeActive, p.T.Find<KeyboardPlay>().Selected?.Object.Name);

    /// <summary>
    /// Esc is left out, since it would close the panel under test.
    /// </summary>
    private static readonly Key[] PlayKeys = [Key.Space, Key.Left, Key.Right, Key.Up, Key.Down, Key.Tab, Key.Enter, Key.Z, Key.F, Key.J];

    private static void PressAll(Player player)
    {
        foreach (var key in PlayKeys) player.Press(key);
        // The extra frames give a flight or other delayed effect time to show before the state is
        // compared.
        player.Step(30);
    }

    [Fact]
    public void With_the_pause_panel_open_no_key_draws_plays_undoes_or_freezes()
    {
        var p = Table();
        var player = p.T.Player;
        p.TapCard(1, 0);
        // With 6♥ in slot 1, Right settles on 7♠. This highlight and the joker added next give
        // Enter and J something to play if they got through.
        player.Press(Key.Right);
        Assert.Equal(Card(7, 1), p.T.Find<KeyboardPlay>().Selected?.cardNumber);
        p.Slots.InstantiateJokerCard();
        Assert.True(player.Tap("SettingsButton"));
        // The tuple includes the round clock, so equality also demands that time stands still.
        var before = Snapshot(p);

        PressAll(player);

        Assert.Equal(before, Snapshot(p));
        // The snapshot has no joker count, so it is checked here.
        Assert.Equal(1, StaticValues.NumberOfJokerCards);
        Assert.True(p.T.Object("SettingsPanel").ActiveSelf);
    }

    [Fact]
    public void The_same_keys_act_once_the_pause_panel_is_closed_with_esc()
    {
        var p = Table();
        var player = p.T.Player;
        p.TapCard(1, 0);
        Assert.True(player.Tap("SettingsButton"));
        player.Press(Key.Escape);
        Assert.False(p.T.Object("SettingsPanel").ActiveSelf);

        player.Press(Key.Right);
        player.Press(Key.Enter);
        p.Settle();
        Assert.Equal(Card(7, 1), p.Slots.cardSlot_1);
        player.Press(Key.Z);
        p.Settle();
        Assert.Equal(Card(6), p.Slots.cardSlot_1);
        // The one undo cost 20 of the 100 coins.
        Assert.Equal(80, StaticValues.TotalCoins);
    }

    [Fact]
    public void With_the_result_panel_open_undo_and_freeze_keys_take_no_coins_and_change_no_move()
    {
        var p = Table();
        var player = p.T.Player;
        p.TapCard(1, 0);
        // Stepping past the remaining time ends the round, and the extra 1.5 s lets the result
        // panel open.
        player.StepSeconds(p.Clock.currentRoundTime + 1.5f);
        Assert.True(p.T.Object("RoundCompletePanel").ActiveSelf);
        var total = p.T.Object("TotalScore").GetComponent<TextLabel>()!.Text;
        var before = Snapshot(p);

        PressAll(player);

        Assert.Equal(before, Snapshot(p));
        // The snapshot compares the score itself; this compares the text on the panel.
        Assert.Equal(total, p.T.Object("TotalScore").GetComponent<TextLabel>()!.Text);
    }

    [Fact]
    public void A_running_freeze_covers_its_button_for_the_key_too()
    {
        var p = Table();
        var player = p.T.Player;
        player.Press(Key.F);
        Assert.True(p.Clock.freezeActive);
        Assert.Equal(80, StaticValues.TotalCoins);

        player.Step(30);
        // The covered button looks unavailable and counts the freeze down.
        Assert.True(player.Shows("FreezeCover"));
        Assert.Equal("5", p.T.Object("FreezeLeft").GetComponent<TextLabel>()!.Text);
        player.Press(Key.F);
        Assert.False(player.Tap("FreezeButton"));
        Assert.Equal(80, StaticValues.TotalCoins);
        // The first freeze took 20 and raised the price to 30; neither the second key press nor
        // the tap paid for another.
        Assert.Equal(30, p.Clock.FreezeCoinPrice);

        player.StepSeconds(1.6f);
        Assert.Equal("3", p.T.Object("FreezeLeft").GetComponent<TextLabel>()!.Text);
        // With the 1.6 s before, this makes 5 s on top of the first 30 frames, past the end of the
        // freeze.
        player.StepSeconds(3.4f);
        Assert.False(p.Clock.freezeActive);
        Assert.False(player.Shows("FreezeCover"));
        player.Press(Key.F);
        // 80 - 30 = 50: the key works again and charges the raised price.
        Assert.Equal(50, StaticValues.TotalCoins);
    }

    [Fact]
    public void Esc_closes_the_rating_request_first_and_the_result_panel_follows()
    {
        // In round 2 the rating request opens along with the result panel, so Esc has two panels
        // to choose from.
        var p = Table(round: 2);
        var player = p.T.Player;
        player.StepSeconds(p.Clock.currentRoundTime + 1.5f);
        Assert.True(p.T.Object("RateGamePanel").ActiveSelf);

        player.Press(Key.Escape);

        Assert.False(p.T.Object("RateGamePanel").ActiveSelf);
        Assert.True(p.T.Object("RoundCompletePanel").ActiveSelf);
        Assert.False(p.T.Object("SettingsPanel").ActiveSelf);
    }

    [Fact]
    public void Enter_in_the_menu_starts_no_game_under_an_open_panel()
    {
        var t = new TestGame().Load(MenuSceneBuilder.Name);
        var player = t.Player;
        player.Step();
        // The menu starts with this panel open, so Enter can be tried at once.
        Assert.True(player.Shows("GamesPanel"));
        player.Press(Key.Enter);
        Assert.Equal(MenuSceneBuilder.Name, t.Game.Scenes.ActiveScene);

        player.Press(Key.Escape);
        Assert.False(player.Shows("GamesPanel"));
        Assert.True(player.Tap("HowToPlayButton"));
        player.Press(Key.Enter);
        Assert.Equal(MenuSceneBuilder.Name, t.Game.Scenes.ActiveScene);

        player.Press(Key.Escape);
        Assert.False(player.Shows("HowToPlayPanel"));
        // With no panel open, Esc brings up the settings. The next Esc closes them, and only then
        // does Enter load the game scene.
        player.Press(Key.Escape);
        Assert.True(player.Shows("SettingsPanel"));
        player.Press(Key.Enter);
        Assert.Equal(MenuSceneBuilder.Name, t.Game.Scenes.ActiveScene);

        player.Press(Key.Escape);
        player.Press(Key.Enter);
        Assert.Equal(GameSceneBuilder.Name, t.Game.Scenes.ActiveScene);
    }
}
