/*
 * Follows one front-row card frame by frame from the moment it opens, to pin down when it accepts
 * taps, changes its picture and comes to rest.
 */
using Lanternfall.Engine;
using Lanternfall.Game.Board;
using Lanternfall.Game.Tests.Support;

namespace Lanternfall.Game.Tests.Play;

public class CardFlipTests
{
    [Fact]
    public void An_opening_card_takes_taps_at_once_and_turns_its_face_up_half_way_through_the_flip()
    {
        var p = new PlayTable(new SeededRandom(4), start: false);
        p.T.Step();
        var card = p.T.FindAll<CardValue>().First(c => c.row == 1);
        var picture = card.GetComponent<SpriteRenderer>()!;
        p.StepUntil(() => card.CardIsOpen, 40);

        Assert.True(card.detectionCollider!.Enabled);
        Assert.Equal("cards/0/0", picture.Sprite);
        // After 7 frames the face shows while the card is still turned; 6 more lay it flat.
        p.T.Step(7);
        Assert.Equal(card.card_Sprite, picture.Sprite);
        Assert.NotEqual(0f, card.Object.LocalRotation.Y);
        p.T.Step(6);
        Assert.Equal(0f, card.Object.LocalRotation.Y);
        Assert.Equal($"cards/0/{card.cardNumber}", picture.Sprite);
    }
}
