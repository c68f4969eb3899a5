/*
 * Asks the server for a round's record by id and, only when the whole reply parses, leaves it in
 * RoundToWatch and loads the watch scene; otherwise the caller's callback gets one fixed message.
 */
using Lanternfall.Engine;
using Lanternfall.Protocol;

namespace Lanternfall.Game.Replay;

/// <summary>Fetches a verified round's record from the server and starts watching it; a refusal comes back in words.</summary>
public static class RoundFetch
{
    public const string NotLoaded = "This round could not be loaded. Try again in a moment.";

    public static void Watch(Behaviour asker, string roundId, string title, string returnScene, Action<string> failed)
    {
        var game = asker.Game;
        var data = new Dictionary<string, object> { [ArgumentKeys.RoundId] = roundId };
        game.Services.CloudFunctions.CallAsync(Callables.GetRoundRecord, data).ContinueOnFrame(game.FrameQueue, t =>
        {
            var reply = t.IsCompletedSuccessfully ? t.Value : null;
            var record = reply != null && reply.TryText("record", out var text) ? InputRecord.FromBase64(text, out _) : null;
            // All or nothing: one missing field, say coins, refuses the round before RoundToWatch
            // changes. Jokers left, coins spent and steps are not read, as ShowsSameAs ignores
            // them.
            if (reply == null || record == null || !reply.TryInt("score", out var score) || !reply.TryInt("total", out var total)
                || !reply.TryInt("towers", out var towers) || !reply.TryText("condition", out var condition) || !reply.TryInt("coins", out var coins))
            {
                // A reply that arrives but lacks only its score also logs "no record", since there
                // is no exception to quote.
                game.Services.Log.Log("round record not loaded: " + (t.Failure?.InnerException?.Message ?? "no record"));
                failed(NotLoaded);
                return;
            }
            // The watch ends on what the server verified, as its reply says.
            RoundToWatch.Give(record, new RoundResult(score, total, towers, condition, coins, 0, 0, 0), title, returnScene);
            game.Scenes.Load(SceneNames.WatchRound);
        });
    }
}
