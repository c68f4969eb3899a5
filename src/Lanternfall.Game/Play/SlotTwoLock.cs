/*
 * Builds a half-transparent lock with a hint under it at this object's place, then switches it on
 * and off from the state of CardSlots. The hint is a child of the lock, so one SetActive covers
 * both.
 */
using Lanternfall.Engine;

namespace Lanternfall.Game.Play;

/// <summary>Shows slot 2 as locked, with the combo that opens it, while it is empty and the combo is below three.</summary>
public sealed class SlotTwoLock : Behaviour
{
    private CardSlots? _slots;
    private SceneObject? _look;

    public override void Start()
    {
        _slots = FindObjectOfType<CardSlots>();
        _look = Scene.CreateObject("Slot2Lock", Object);
        _look.Position = Object.Position;
        _look.AddBehaviour(new SpriteRenderer { Sprite = "ui/icon_lock", Size = new System.Numerics.Vector2(1.8f, 1.8f), DrawLayer = -9, Color = new Color(1, 1, 1, 0.55f) });
        var hint = Scene.CreateObject("Slot2Hint", _look);
        hint.Position = Object.Position with { Y = Object.Position.Y - 1.8f };
        hint.AddBehaviour(new TextLabel { Text = "Combo 3x", FontSize = 0.75f, DrawLayer = -9, Color = new Color(1, 1, 1, 0.7f), Shadow = true });
    }

    public override void Update()
    {
        if (_slots == null || _look == null) return;
        // A value of 0 means the slot is empty. A filled slot hides the lock even when the combo
        // falls below three.
        _look.SetActive(_slots.cardSlot_2_NumericalValue == 0 && _slots.moveCounter < 3);
    }

    /// <summary>
    /// Must test the same condition as Update, or a change of the lock could be skipped over.
    /// </summary>
    public override int StepsAtRest(int most, float deltaTime) =>
        _slots == null || _look == null || _look.ActiveSelf == (_slots.cardSlot_2_NumericalValue == 0 && _slots.moveCounter < 3) ? most : 0;
}
