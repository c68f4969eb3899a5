using Lanternfall.Engine;
using Lanternfall.Game.Board;
using Lanternfall.Game.State;

namespace Lanternfall.Game.Play;

/// <summary>A held joker beside the slots; tapped, it goes onto slot 1, where it takes any card.</summary>
public sealed class JokerCardControl : Behaviour
{
    public CardSprites? Sprites;
    public CardSlots? cardSlots;

    public override void Start()
    {
        Sprites = FindObjectOfType<CardSprites>();
        cardSlots = FindObjectOfType<CardSlots>();
        var renderer = GetComponent<SpriteRenderer>();
        if (renderer != null && Sprites != null) renderer.Sprite = Sprites.JokerCard_sprite;
    }

    public override void OnTap()
    {
        cardSlots?.AddJokerCardToSlot1();
        StaticValues.NumberOfJokerCards = Math.Max(0, StaticValues.NumberOfJokerCards - 1);
        Scene.Destroy(Object);
    }
}
