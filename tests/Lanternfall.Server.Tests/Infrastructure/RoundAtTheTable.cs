using System.Globalization;
using System.Text.Json;
using Lanternfall.Engine;
using Lanternfall.Game.Board;
using Lanternfall.Game.Play;
using Lanternfall.Game.Replay;
using Lanternfall.Game.Scenes;
using Lanternfall.Game.State;

namespace Lanternfall.Server.Tests.Infrastructure;

/// <summary>
/// A player's game at the screen, headless: deals the round a "startRound" reply hands out, plays it between steps
/// (a fitting card by its position, else a draw with Space), and gives back the record and what the panel showed.
/// </summary>
internal static class RoundAtTheTable
{
    /// <summary>The tables play in the process's game state: one at a time.</summary>
    public static readonly Lock Gate = new();

    /// <param name="wastedDraws">Cards the player draws before his first move, as a weaker player might: a lower score.</param>
    /// <param name="act">The player's move between steps (true when it did something); by default <see cref="Act"/>.</param>
    public static (InputRecord Record, RoundResult Shown, string RoundId) Play(JsonElement start, long balance, int thinkFrames = 10, int wastedDraws = 0,
        Func<GameRuntime, bool>? act = null)
    {
        act ??= Act;
        lock (Gate)
        {
            var game = HeadlessGame.Create(new SeededRandom(1), new NoLog());
            StaticValues.RoundNumber = start.GetProperty("round").GetInt32();
            StaticValues.CurrentScore = start.GetProperty("score").GetInt32();
            StaticValues.TotalCoins = (int)balance;
            // A plain round (a friends' game, the daily deal) has no undo, freeze or jokers: the start says which.
            StaticValues.HostedGame = start.TryGetProperty("hosted", out var hosted) && hosted.GetBoolean();
            var economy = start.GetProperty("economy");
            BackendData.UndoPriceAmount = economy.GetProperty("undoAmount").GetInt32();
            BackendData.IncremenAmount = economy.GetProperty("undoIncrement").GetInt32();
            BackendData.FreezePriceAmount = economy.GetProperty("freezeAmount").GetInt32();
            BackendData.TowerClearedCoinAmount = economy.GetProperty("towerClearedAmount").GetInt32();
            BackendData.RoundCompleteCoinAmount = economy.GetProperty("roundCompleteAmount").GetInt32();
            BackendData.RoundScoreCoinAmount = economy.GetProperty("roundScoreAmount").GetInt32();
            var roundId = start.GetProperty("roundId").GetString()!;
            RoundDeal.Give(long.Parse(start.GetProperty("seed").GetString()!, CultureInfo.InvariantCulture), roundId);
            game.Scenes.LoadNow(GameSceneBuilder.Name);
            game.StartLoadedScene();
            var recorder = game.Scene.FindObjectOfType<RoundRecorder>()!;
            var wait = 0;
            for (var i = 0; i < 60 * 400 && !recorder.Finished; i++)
            {
                if (wait-- <= 0 && (wastedDraws > 0 ? Draw(game) && wastedDraws-- > 0 : act(game))) wait = thinkFrames;
                game.Frame(GameRuntime.StepTime);
            }
            return (recorder.Record, recorder.Result, roundId);
        }
    }

    public static bool Act(GameRuntime game)
    {
        var slots = game.Scene.FindObjectOfType<CardSlots>();
        if (slots is not { spawnComplete: true } || StaticValues.CurrentRoundComplete) return false;
        if (slots.PlayFieldCardAnimationInProgress || slots.CardAnimationInProgress) return false;
        var s1 = slots.cardSlot_1_NumericalValue;
        var s2 = slots.cardSlot_2_NumericalValue;
        foreach (var b in game.Scene.Behaviours)
        {
            if (b is not CardValue c || c.row == 0 || !c.CardIsOpen || c.detectionCollider is not { Enabled: true }) continue;
            var n = c.card_NumericalValue;
            if (s1 == CardValue.Joker || AllowedMoveCheck.Fits(n, s1) || AllowedMoveCheck.Fits(n, s2))
            {
                game.TapAt(c.Object.Position);
                return true;
            }
        }
        if (game.Scene.FindObjectOfType<DeckOfCards>() is { DeckIsEmpty: false })
        {
            game.Input.Press(Key.Space);
            return true;
        }
        return false;
    }

    /// <summary>A card that fits, an undo of it (Z), then the round played out.</summary>
    public static Func<GameRuntime, bool> MoveThenUndo()
    {
        var phase = 0;
        return game =>
        {
            var slots = game.Scene.FindObjectOfType<CardSlots>();
            if (slots is not { spawnComplete: true } || slots.PlayFieldCardAnimationInProgress || slots.CardAnimationInProgress) return false;
            switch (phase)
            {
                case 0:
                    if (!Act(game)) return false;
                    if (!game.Input.AnyPressed) phase = 1; // a tap on a card, not a draw
                    return true;
                case 1:
                    game.Input.Press(Key.Z);
                    phase = 2;
                    return true;
                default:
                    return Act(game);
            }
        };
    }

    private static bool Draw(GameRuntime game)
    {
        var slots = game.Scene.FindObjectOfType<CardSlots>();
        if (slots is not { spawnComplete: true } || slots.CardAnimationInProgress) return false;
        game.Input.Press(Key.Space);
        return true;
    }

    /// <summary>The arguments of "submitRound" for a record and what the panel showed.</summary>
    public static object Submission(string roundId, InputRecord record, RoundResult shown) => new
    {
        roundId, record = record.ToBase64(), score = shown.Score, towers = shown.Towers, condition = shown.Condition, coins = shown.Coins,
    };
}
