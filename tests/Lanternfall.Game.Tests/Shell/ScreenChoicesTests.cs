/*
 * Checks what the player sees after choosing designs, running out of time or asking to leave, on a
 * PlayTable whose cards come from a fixed seed. Input goes through the table's Player, whose Tap
 * result is asserted so that a failed tap stops the test at once. Results are then read from the
 * scene's objects by name: sprites, label texts, positions and visible panels.
 */
using Lanternfall.Engine;
using Lanternfall.Game.Board;
using Lanternfall.Game.Play;
using Lanternfall.Game.Tests.Support;

namespace Lanternfall.Game.Tests.Shell;

public class ScreenChoicesTests
{
    [Fact]
    public void A_card_design_chosen_in_a_round_shows_on_every_card_at_once_and_is_marked()
    {
        var p = new PlayTable(new SeededRandom(4));
        var player = p.T.Player;
        Assert.True(player.Tap("SettingsButton"));
        Assert.True(player.Tap("CardDesign_2"));

        // A mark shows the current choice by standing at exactly the position of the chosen
        // button.
        Assert.Equal(p.T.Object("CardDesign_2").Position, p.T.Object("CardDesignMark").Position);
        var faces = p.T.FindAll<CardValue>().Select(c => c.GetComponent<SpriteRenderer>()!.Sprite).ToList();
        Assert.All(faces, f => Assert.StartsWith("cards/2/", f));
        // Cards still in the deck all show picture 0 of the chosen design; DeckCards can hold null
        // entries, which are skipped.
        Assert.All(p.Deck.DeckCards.Where(b => b != null), b => Assert.Equal("cards/2/0", b!.GetComponent<SpriteRenderer>()!.Sprite));

        Assert.True(player.Tap("Table_1"));
        Assert.Equal(p.T.Object("Table_1").Position, p.T.Object("TableMark").Position);
        Assert.True(player.Tap("Avatar_2"));
        Assert.Equal(p.T.Object("Avatar_2").Position, p.T.Object("AvatarMark").Position);
    }

    [Fact]
    public void The_clock_reads_the_round_time_before_play_starts()
    {
        // With start: false the clock label must already be filled after a single step, here with
        // round 3's 75 seconds.
        var p = new PlayTable(new SeededRandom(4), round: 3, start: false);
        p.T.Player.Step();
        Assert.Equal("75", p.T.Object("TimeText").GetComponent<TextLabel>()!.Text);
    }

    [Fact]
    public void The_result_panel_names_why_the_round_ended()
    {
        var p = new PlayTable(new SeededRandom(4));
        // The extra 1.5 seconds leave time for the result panel to open after the clock has run
        // out.
        p.T.Player.StepSeconds(p.Clock.currentRoundTime + 1.5f);
        Assert.True(p.T.Object("RoundCompletePanel").ActiveSelf);
        Assert.Equal(TimeControl.TimeExpired, p.T.Object("PanelTitle").GetComponent<TextLabel>()!.Text);
        Assert.Equal("Round 1 of 10", p.T.Object("PanelRoundCaption").GetComponent<TextLabel>()!.Text);
    }

    [Fact]
    public void Main_menu_in_the_pause_panel_asks_first_and_stay_or_esc_keep_the_game()
    {
        var p = new PlayTable(new SeededRandom(4), round: 4);
        var player = p.T.Player;
        Assert.True(player.Tap("SettingsButton"));
        Assert.True(player.Tap("MenuButton"));
        Assert.True(player.Shows("LeaveConfirm"));
        Assert.True(player.Tap("StayButton"));
        Assert.False(player.Shows("LeaveConfirm"));
        Assert.True(player.Tap("MenuButton"));
        // Escape closes just the question on top; the settings panel below must stay open.
        player.Press(Key.Escape);
        Assert.False(player.Shows("LeaveConfirm"));
        Assert.True(player.Shows("SettingsPanel"));
        Assert.Equal(Scenes.GameSceneBuilder.Name, p.T.Game.Scenes.ActiveScene);

        Assert.True(player.Tap("MenuButton"));
        Assert.True(player.Tap("LeaveButton"));
        Assert.Equal(Scenes.MenuSceneBuilder.Name, p.T.Game.Scenes.ActiveScene);
        // The table began at round 4, so a 1 here shows that leaving discards the running game.
        Assert.Equal(1, State.StaticValues.RoundNumber);
    }
}
