using System.Net;
using System.Text.Json;
using Lanternfall.Engine;
using Lanternfall.Game.Board;
using Lanternfall.Game.Play;
using Lanternfall.Game.Replay;
using Lanternfall.Server.Tests.Infrastructure;

namespace Lanternfall.Server.Tests;

/// <summary>Rounds the game really plays that the verified chain must take: a round below zero, a round played again.</summary>
public abstract class VerifiedChainTests<TServer>(TServer server) : ServerTests<TServer>(server) where TServer : ServerFixture
{
    private async Task<JsonElement> StartAsync(Player p, int round, string gameId) =>
        (await Server.CallAsync(p, "startRound", new { round, gameId })).Result;

    private async Task<(JsonElement Start, RoundResult Shown, CallReply Verdict)> PlayAsync(Player p, int round, string gameId, Func<GameRuntime, bool>? act = null)
    {
        var start = await StartAsync(p, round, gameId);
        var (record, shown, roundId) = RoundAtTheTable.Play(start, await Server.CoinsAsync(p), act: act);
        return (start, shown, await Server.CallAsync(p, "submitRound", RoundAtTheTable.Submission(roundId, record, shown)));
    }

    /// <summary>A card that fits, then one that fits neither slot, then an undo: the round's points fall below zero.</summary>
    private static Func<GameRuntime, bool> MoveWrongMoveUndo()
    {
        var phase = 0;
        return game =>
        {
            var slots = game.Scene.FindObjectOfType<CardSlots>();
            if (slots is not { spawnComplete: true } || slots.PlayFieldCardAnimationInProgress || slots.CardAnimationInProgress) return false;
            var open = game.Scene.Behaviours.OfType<CardValue>().Where(c => c.row != 0 && c.CardIsOpen && c.detectionCollider is { Enabled: true }).ToList();
            bool Fits(CardValue c) => AllowedMoveCheck.Fits(c.card_NumericalValue, slots.cardSlot_1_NumericalValue)
                || AllowedMoveCheck.Fits(c.card_NumericalValue, slots.cardSlot_2_NumericalValue);
            switch (phase)
            {
                case 0 when open.FirstOrDefault(Fits) is { } fitting:
                    game.TapAt(fitting.Object.Position);
                    break;
                case 0:
                    game.Input.Press(Key.Space);
                    return true;
                case 1 when open.FirstOrDefault(c => !Fits(c)) is { } wrong:
                    game.TapAt(wrong.Object.Position);
                    break;
                case 2:
                    game.Input.Press(Key.Z);
                    break;
                default:
                    return false;
            }
            phase++;
            return true;
        };
    }

    [SkippableFact]
    public async Task A_round_that_an_undo_after_a_wrong_move_took_below_zero_is_verified_as_played()
    {
        var p = await Server.NewPlayerAsync();

        var (_, shown, verdict) = await PlayAsync(p, 1, "", MoveWrongMoveUndo());

        Assert.True(shown.Score < 0, $"the round ended below zero: {shown}");
        Assert.Equal(HttpStatusCode.OK, verdict.Status);
        Assert.Equal(shown.Score, verdict.Result.GetProperty("score").GetInt32());
        Assert.Equal(shown.Total, verdict.Result.GetProperty("total").GetInt32());
    }

    [SkippableFact]
    public async Task Round_one_played_again_stays_in_its_game_and_the_next_round_goes_on_from_the_new_try()
    {
        var p = await Server.NewPlayerAsync();
        var (first, _, firstVerdict) = await PlayAsync(p, 1, "");
        Assert.Equal(HttpStatusCode.OK, firstVerdict.Status);
        var gameId = first.GetProperty("gameId").GetString()!;

        var (again, shown, verdict) = await PlayAsync(p, 1, gameId);
        var next = await StartAsync(p, 2, gameId);

        Assert.Equal(gameId, again.GetProperty("gameId").GetString());
        Assert.NotEqual(first.GetProperty("seed").GetString(), again.GetProperty("seed").GetString());
        Assert.Equal(HttpStatusCode.OK, verdict.Status);
        Assert.Equal(shown.Total, next.GetProperty("score").GetInt32());
        (await Server.CallAsync(p, "startRound", new { round = 1, gameId = new string('b', 32) }))
            .ShouldFail(HttpStatusCode.BadRequest, "FAILED_PRECONDITION", "round 1 of this game is not verified");
        var other = await Server.NewPlayerAsync();
        (await Server.CallAsync(other, "startRound", new { round = 1, gameId })).ShouldFail(HttpStatusCode.BadRequest, "FAILED_PRECONDITION");
    }

    [SkippableFact]
    public async Task A_game_score_sent_before_its_last_round_s_record_is_refused_at_once_and_taken_after_the_verdict()
    {
        var p = await Server.NewPlayerAsync();
        var gameId = "";
        var total = 0;
        for (var round = 1; round <= 10; round++)
        {
            var start = await StartAsync(p, round, gameId);
            gameId = start.GetProperty("gameId").GetString()!;
            var (record, shown, roundId) = RoundAtTheTable.Play(start, await Server.CoinsAsync(p), thinkFrames: 4);
            if (round == 10)
            {
                (await Server.CallAsync(p, "updateHighscore", new { highscore = shown.Total }))
                    .ShouldFail(HttpStatusCode.BadRequest, "FAILED_PRECONDITION", "the game's last round has not been submitted yet: send its record first");
            }
            total = (await Server.CallAsync(p, "submitRound", RoundAtTheTable.Submission(roundId, record, shown))).Result.GetProperty("total").GetInt32();
        }

        var stored = (await Server.CallAsync(p, "updateHighscore", new { highscore = total })).Result;

        Assert.Equal(total, stored.GetProperty("highscore").GetInt64());
    }
}

[Collection(SharedGameState.Name)]
public sealed class VerifiedChainTestsOnSqlite(RecordsRequiredSqliteServer server) : VerifiedChainTests<RecordsRequiredSqliteServer>(server);

[Collection(SharedGameState.Name)]
public sealed class VerifiedChainTestsOnPostgres(RecordsRequiredPostgresServer server) : VerifiedChainTests<RecordsRequiredPostgresServer>(server);
