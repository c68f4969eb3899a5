using System.Numerics;
using Lanternfall.Engine;
using Lanternfall.Game.Board;

namespace Lanternfall.Game.Play;

/// <summary>
/// Play by keyboard: Space draws, Z (or Ctrl+Z) undoes, J plays a joker, F buys a freeze, the arrows or Tab move a
/// highlight over the open field cards and Enter taps the highlighted one. Each key taps the same object a pointer would,
/// so a panel or blocker over it takes the key as it would take the click; the highlight walks only cards a pointer can reach.
/// </summary>
public sealed class KeyboardPlay : Behaviour
{
    public SceneObject? Stock;
    public SceneObject? UndoButton;
    public SceneObject? FreezeButton;
    /// <summary>The frame drawn around the highlighted card; hidden while nothing is highlighted.</summary>
    public SceneObject? Highlight;

    private readonly List<CardValue> _cards = new();
    private readonly List<JokerCardControl> _jokers = new();
    private CardValue? _selected;

    public CardValue? Selected => _selected;

    public override void Update()
    {
        var input = Game.Input;
        if (input.WasCommand(Key.Space)) Game.Tap(Stock);
        if (input.WasCommand(Key.Z)) Game.Tap(UndoButton);
        if (input.WasCommand(Key.F)) Game.Tap(FreezeButton);
        if (input.WasCommand(Key.J)) PlayJoker();

        if (_selected != null && !IsOpen(_selected)) _selected = null;
        if (input.WasCommand(Key.Right) || (input.WasCommand(Key.Tab) && !input.Shift)) Step(+1);
        if (input.WasCommand(Key.Left) || (input.WasCommand(Key.Tab) && input.Shift)) Step(-1);
        if (input.WasCommand(Key.Up)) Jump(+1);
        if (input.WasCommand(Key.Down)) Jump(-1);
        if (input.WasCommand(Key.Enter) && !input.Alt && _selected != null) Game.Tap(_selected.Object);
        ShowHighlight();
    }

    public override int StepsAtRest(int most, float deltaTime)
    {
        if (Game.Input.AnyPressed || (_selected != null && !IsOpen(_selected))) return 0;
        if (Highlight == null) return most;
        if (_selected == null) return Highlight.ActiveSelf ? 0 : most;
        // The highlight follows its card, so a card in flight moves it too, whatever order the two step in.
        return Highlight.ActiveSelf && Highlight.StaysAt(_selected.Object.Position) && !InFlight(_selected) ? most : 0;
    }

    private static bool InFlight(CardValue card) =>
        card.GetComponent<AllowedMoveCheck>() is { InFlight: true } || card.GetComponent<CardLocation>() is { StartMovingIntoPosition: true };

    private void PlayJoker()
    {
        _jokers.Clear();
        Scene.FindObjectsOfType(_jokers);
        if (_jokers.Count > 0) Game.Tap(_jokers[^1].Object);
    }

    private static bool IsOpen(CardValue card) =>
        !card.Object.IsDestroyed && card.row != 0 && card.CardIsOpen && card.detectionCollider is { Enabled: true };

    // Under a panel no card can be reached, so the arrows leave the highlight where it is.
    private bool CanPick(CardValue card) => IsOpen(card) && Game.IsReachable(card.Object);

    private void CollectOpenCards()
    {
        _cards.Clear();
        Scene.FindObjectsOfType(_cards);
        _cards.RemoveAll(c => !CanPick(c));
        _cards.Sort(static (a, b) => a.Object.Position.X.CompareTo(b.Object.Position.X));
    }

    /// <summary>Left and right walk the open cards by their place across the table.</summary>
    private void Step(int direction)
    {
        CollectOpenCards();
        if (_cards.Count == 0) return;
        var i = _selected == null ? (direction > 0 ? -1 : 0) : _cards.IndexOf(_selected);
        _selected = _cards[(i + direction + _cards.Count) % _cards.Count];
    }

    /// <summary>Up and down go to the nearest open card in a row further back or further forward.</summary>
    private void Jump(int rows)
    {
        CollectOpenCards();
        if (_cards.Count == 0) return;
        if (_selected == null)
        {
            _selected = _cards[0];
            return;
        }
        CardValue? best = null;
        var bestDistance = float.MaxValue;
        foreach (var c in _cards)
        {
            if (Math.Sign(c.row - _selected.row) != Math.Sign(rows)) continue;
            var d = Vector2.DistanceSquared(c.Object.Position, _selected.Object.Position);
            if (d < bestDistance)
            {
                best = c;
                bestDistance = d;
            }
        }
        if (best != null) _selected = best;
    }

    private void ShowHighlight()
    {
        if (Highlight == null) return;
        var show = _selected != null;
        Highlight.SetActive(show);
        if (show) Highlight.Position = _selected!.Object.Position;
    }
}
