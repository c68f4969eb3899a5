using Lanternfall.Engine;
using Lanternfall.Game.Board;
using Lanternfall.Game.Play;
using Lanternfall.Game.Replay;
using Lanternfall.Game.Scenes;
using Lanternfall.Game.State;
using Lanternfall.Server.Tests.Infrastructure;

namespace Lanternfall.Server.Tests.Social;

/// <summary>Playing a whole game as a player does: cards and the stock by taps (and Space now and then), panels by their buttons.</summary>
public sealed partial class GameAtTheServer
{
    /// <summary>Generous for a round that ends by its clock; most end sooner, when nothing fits any more.</summary>
    private const int RoundFrames = 60 * 400;

    private readonly List<CardValue> _cards = new(64);
    private int _draws;

    /// <summary>Rounds of this player's game the server has replayed and found as shown.</summary>
    public int VerifiedRounds => Game.Scene.FindObjectOfType<VerifiedPlay>(includeInactive: true)?.VerifiedRounds ?? 0;

    /// <summary>
    /// Plays the ten rounds of the game that has just started, going on from each result panel by its button; stops at
    /// the tenth round's panel, where the game itself has sent its final score. Returns the scores the panels showed.
    /// </summary>
    public async Task<IReadOnlyList<int>> PlayTenRoundsAsync()
    {
        var scores = new List<int>();
        for (var round = 1; round <= 10; round++)
        {
            var r = round;
            await UntilAsync(() => Game.Scenes.ActiveScene == GameSceneBuilder.Name && StaticValues.RoundNumber == r
                && Game.Scene.FindObjectOfType<CardSlots>() is { spawnComplete: true }, $"round {round} to be dealt");
            scores.Add(PlayRound());
            // The player lingers on the result panel while the round's record goes out and the next deal comes in.
            await UntilAsync(() => Game.Scene.FindObjectOfType<VerifiedPlay>(includeInactive: true) is not { } play || (!play.Submitting && !play.Requesting),
                $"round {round}'s verdict");
            if (round < 10) Tap("NextRoundButton");
        }
        return scores;
    }

    /// <summary>
    /// The server's balance once the game has stopped asking for coins: after a game the rounds' coins are claimed
    /// one verdict at a time, so the balance is read until nothing is owed and it holds still over a run of frames.
    /// </summary>
    public async Task<int> CoinsAtRestAsync(ServerFixture server)
    {
        long last = -1;
        var still = 0;
        for (var i = 0; i < 2000 && still < 25; i++)
        {
            Step();
            await Task.Delay(2);
            var coins = await server.CoinsAsync(Account);
            var owed = await server.Store.PendingCreditAsync(Account.Uid, CancellationToken.None);
            Acts();
            still = coins == last && owed == 0 ? still + 1 : 0;
            last = coins;
        }
        return still >= 25 ? (int)last : throw new TimeoutException("the balance never came to rest");
    }

    /// <summary>Plays the round on the table until its result panel is up; returns the round's score.</summary>
    public int PlayRound()
    {
        Acts();
        var slots = Get<CardSlots>();
        var end = Get<EndOfRoundControl>();
        var deck = Get<DeckOfCards>();
        for (var frame = 0; frame < RoundFrames && !end.uiPanelOpen; frame++)
        {
            // The rating request comes up over the result panel once; the player waves it away.
            if (Shows("RateGamePanel"))
            {
                Tap("CloseRateButton");
                continue;
            }
            if (end.RoundHasEnded || !slots.spawnComplete || slots.PlayFieldCardAnimationInProgress || slots.CardAnimationInProgress)
            {
                Game.Frame(Dt);
                continue;
            }
            var card = FittingCard(slots);
            if (card != null) TapWorld(card.detectionCollider!.Centre);
            else if (!deck.DeckIsEmpty)
            {
                // The stock by mouse mostly, by the keyboard now and then.
                if (_draws++ % 3 == 2) Press(Key.Space);
                else Tap("DeckSlot");
            }
            else Game.Frame(Dt);
        }
        if (!end.uiPanelOpen) throw new TimeoutException($"Round {StaticValues.RoundNumber} never showed its result panel");
        Step(2);
        if (Shows("RateGamePanel")) Tap("CloseRateButton");
        if (!Shows("RoundCompletePanel")) throw new InvalidOperationException("The result panel is not shown");
        return Get<ScoreControl>().CurrentRoundScore;
    }

    /// <summary>An open card the player can reach that goes on one of the play slots, as he reads them off the table.</summary>
    private CardValue? FittingCard(CardSlots slots)
    {
        _cards.Clear();
        Game.Scene.FindObjectsOfType(_cards);
        var s1 = slots.cardSlot_1_NumericalValue;
        var s2 = slots.cardSlot_2_NumericalValue;
        if (s1 < 1) return null;
        foreach (var c in _cards)
        {
            if (c.row == 0 || !c.CardIsOpen || c.detectionCollider is not { Enabled: true } || !Game.IsReachable(c.Object)) continue;
            var n = c.card_NumericalValue;
            if (s1 == CardValue.Joker || AllowedMoveCheck.Fits(n, s1) || AllowedMoveCheck.Fits(n, s2)) return c;
        }
        return null;
    }
}
