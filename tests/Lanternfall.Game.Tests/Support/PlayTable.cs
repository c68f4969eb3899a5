using Lanternfall.Engine;
using Lanternfall.Game.Board;
using Lanternfall.Game.Play;
using Lanternfall.Game.Scenes;
using Lanternfall.Game.State;

namespace Lanternfall.Game.Tests.Support;

/// <summary>A game scene dealt as the test says, stepped until play has started.</summary>
public sealed class PlayTable
{
    public readonly TestGame T;

    /// <param name="beforeLoad">Runs before the scene loads, as the backend's settings reply would (the economy values).</param>
    public PlayTable(IRandom deal, int round = 1, int coins = 0, bool hosted = false, bool start = true, Action? beforeLoad = null)
    {
        T = new TestGame(deal);
        beforeLoad?.Invoke();
        StaticValues.RoundNumber = round;
        StaticValues.TotalCoins = coins;
        StaticValues.HostedGame = hosted;
        T.Load(GameSceneBuilder.Name);
        if (start) StepUntil(() => Slots.spawnComplete, 120);
    }

    public static PlayTable With(Dictionary<int, int> field, params int[] stockBottomUp) =>
        new(RiggedDeal.Deck(field, stockBottomUp));

    public CardSlots Slots => T.Find<CardSlots>();
    public DeckOfCards Deck => T.Find<DeckOfCards>();
    public OpenCardsCheck Open => T.Find<OpenCardsCheck>();
    public ScoreControl Score => T.Find<ScoreControl>();
    public UndoMove Undo => T.Find<UndoMove>();
    public CoinControl Coins => T.Find<CoinControl>();
    public TimeControl Clock => T.Find<TimeControl>();
    public EndOfRoundControl End => T.Find<EndOfRoundControl>();

    public SceneObject? FieldCard(int row, int index) =>
        T.FindAll<CardValue>().FirstOrDefault(c => c.row == row && c.position == index && c.Object.Position.X < 500)?.Object;

    /// <summary>Taps a field card and lets whatever flight it starts land.</summary>
    public bool TapCard(int row, int index)
    {
        var card = FieldCard(row, index);
        var tapped = card != null && T.Player.Tap(card);
        Settle();
        return tapped;
    }

    public void Draw()
    {
        T.Player.Tap("DeckSlot");
        Settle();
    }

    public void TapUndo()
    {
        T.Player.Tap("UndoButton");
        Settle();
    }

    /// <summary>Steps until no card is in flight and the table has caught up with the last change.</summary>
    public void Settle()
    {
        StepUntil(() => !Slots.PlayFieldCardAnimationInProgress && !Slots.CardAnimationInProgress, 200);
        T.Step(2);
    }

    public void StepUntil(Func<bool> done, int maxFrames)
    {
        for (var i = 0; i < maxFrames && !done(); i++) T.Step();
        if (!done()) throw new InvalidOperationException("The condition was not reached in time");
    }
}
