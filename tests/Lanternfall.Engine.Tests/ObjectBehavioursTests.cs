namespace Lanternfall.Engine.Tests;

/// <summary>An object's behaviours read as a live list: in the order put on, and one put on during a loop is met by it.</summary>
public class ObjectBehavioursTests
{
    private sealed class Adds : Behaviour
    {
        public int Taps;
        public override void OnTap()
        {
            Taps++;
            // The first tap puts one more on: the same delivery reaches it.
            if (Object.Behaviours.Count < 4) Object.Add<Adds>();
        }
    }

    [Fact]
    public void Behaviours_keep_their_order_grow_past_any_first_room_and_a_tap_reaches_one_put_on_while_it_is_delivered()
    {
        var game = TestRuntime.Make();
        var card = game.Scene.CreateObject("card");
        Assert.Empty(card.Behaviours);
        var area = card.AddBehaviour(new TapArea { Size = new System.Numerics.Vector2(2, 2) });
        var sprite = card.AddBehaviour(new SpriteRenderer());
        var first = card.Add<Adds>();
        game.Frame(1f / 60);

        game.TapAt(card.Position);

        Assert.Equal(4, card.Behaviours.Count);
        Assert.Equal([area, sprite, first], card.Behaviours.Take(3));
        var added = Assert.IsType<Adds>(card.Behaviours[3]);
        Assert.Equal((1, 1), (first.Taps, added.Taps));
        Assert.Same(first, card.GetComponent<Adds>());
        Assert.Throws<ArgumentOutOfRangeException>(() => card.Behaviours[4]);
    }
}
