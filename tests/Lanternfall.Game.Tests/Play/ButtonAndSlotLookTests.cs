/*
 * Plays on rigged or seeded tables and samples sprites and colours frame by frame. The first test
 * gathers the pictures shown in the two slots while cards land and asserts on the whole list, so
 * even a one-frame flash of a card back fails it. The second repeats one button press at four
 * frame rates.
 */
using Lanternfall.Engine;
using Lanternfall.Game.Play;
using Lanternfall.Game.Tests.Support;
using static Lanternfall.Game.Tests.Support.RiggedDeal;

namespace Lanternfall.Game.Tests.Play;

public class ButtonAndSlotLookTests
{
    [Fact]
    public void A_new_slot_card_shows_its_face_from_its_first_frame()
    {
        var field = new Dictionary<int, int> { [1] = Card(6), [2] = Card(7, 1), [3] = Card(8, 2) };
        var p = new PlayTable(Deck(field, StockTopDown(1, Card(5, 3), Card(12), Card(3, 2))));
        var player = p.T.Player;
        var back = p.Slots.Sprites!.cards_currentSkin[0];
        var shown = new List<string?>();
        void Watch()
        {
            for (var i = 0; i < 40; i++)
            {
                player.Step();
                foreach (var slot in new[] { p.Slots.Slot1, p.Slots.Slot2 })
                {
                    if (slot is { IsDestroyed: false }) shown.Add(slot.GetComponent<SpriteRenderer>()!.Sprite);
                }
            }
        }

        // 6♥, 7♠ and 8♦ run up from 5♣, and the third move also opens slot 2 with Q♥, so both
        // slots gain cards under watch.
        for (var i = 0; i < 3; i++)
        {
            Assert.True(player.Tap(p.FieldCard(1, i)!));
            Watch();
        }
        player.Press(Key.Space);
        Watch();

        Assert.Equal(Card(3, 2), p.Slots.cardSlot_1);
        Assert.DoesNotContain(back, shown);
        Assert.DoesNotContain(null, shown);
    }

    // frames per second of the display
    public static readonly TheoryData<int> Rates = new() { 30, 60, 144, 240 };

    [Theory]
    [MemberData(nameof(Rates))]
    public void The_pressed_look_reaches_the_same_shade_at_every_frame_rate(int rate)
    {
        var p = new PlayTable(new SeededRandom(3));
        var player = new Player(p.T.Game, 1f / rate);
        var button = p.T.Object("FreezeButton");
        var sprite = button.GetComponent<SpriteRenderer>()!;
        Assert.True(player.Tap(button));
        var darkest = 1f;
        var frames = 1;
        // The cap of 1000 frames ends the loop should the press never be released.
        for (; p.T.Find<FreezeEffect>().isPressed && frames < 1000; frames++)
        {
            darkest = MathF.Min(darkest, sprite.Color.R);
            player.Step();
        }

        Assert.InRange(darkest, 0.35f, 0.45f);
        // The press may overrun 0.1 s by two and a half frames: up to 0.183 s at 30 frames per
        // second, but 0.110 s at 240.
        Assert.InRange(frames / (float)rate, 0.09f, 0.1f + 2.5f / rate);
        Assert.Equal(Color.White, sprite.Color);
    }
}
