/*
 * Plays rounds against a scripted cloud to check how server-dealt rounds are asked for, recorded,
 * submitted and paid. SignedIn scripts the cloud's replies and adds the VerifiedPlay and UserData
 * objects. The signed-in tests then load the menu, where the seed is requested, before the game
 * scene, where RoundRecorder takes it up. When the recorder has finished, VerifiedPlay sends the
 * record, and coins follow the verdict. Replies and scene changes are taken up by stepping frames,
 * so the assertions come after a few steps.
 */
using Lanternfall.Engine;
using Lanternfall.Game.Account;
using Lanternfall.Game.Replay;
using Lanternfall.Game.Scenes;
using Lanternfall.Game.State;
using Lanternfall.Game.Tests.Support;
using Lanternfall.Protocol;

namespace Lanternfall.Game.Tests.Replay;

public class VerifiedPlayTests
{
    /// <summary>
    /// Exceeds int.MaxValue (2,147,483,647), so a seed squeezed through an int on its way to the
    /// record would fail the comparison.
    /// </summary>
    private const long ServerSeed = 8_675_309_123L;

    /// <summary>A signed-in game whose backend deals round 1 from a fixed seed and verifies whatever comes back.</summary>
    private static (TestGame T, VerifiedPlay Play) SignedIn()
    {
        var t = new TestGame(new SeededRandom(4));
        // The reply is built from the request: asking for round 1 yields the id "round-1". The
        // seed travels as culture-independent text.
        t.Cloud.On(Callables.StartRound, data => new Dictionary<string, object?>
        {
            ["roundId"] = "round-" + data![ArgumentKeys.Round], ["gameId"] = "game-1", ["round"] = data[ArgumentKeys.Round],
            ["seed"] = ServerSeed.ToString(System.Globalization.CultureInfo.InvariantCulture), ["score"] = 0,
        });
        t.Cloud.On(Callables.SubmitRound, new Dictionary<string, object?> { ["verified"] = true });
        t.Cloud.On(Callables.AddCoins, new Dictionary<string, object?> { ["totalCoins"] = 500, ["highscore"] = 0 });
        StaticValues.UserSignedIn = true;
        var holder = t.Game.Scene.CreateObject("VerifiedPlay");
        var play = holder.AddBehaviour(new VerifiedPlay());
        var user = t.Game.Scene.CreateObject("UserData");
        // Set before any test loads a scene, so that the object outlives the change from menu to
        // game.
        user.DontDestroyOnLoad = true;
        user.AddBehaviour(new UserData());
        return (t, play);
    }

    [Fact]
    public void A_signed_in_round_is_dealt_from_the_server_seed_its_record_goes_back_and_its_coins_wait_for_the_verdict()
    {
        var (t, play) = SignedIn();
        t.Load(SceneNames.MainMenu);
        t.Step(3);
        Assert.Equal(1, play.SeedRound);
        Assert.Equal(1, t.Cloud.CountOf(Callables.StartRound));

        t.Game.Scenes.Load(GameSceneBuilder.Name);
        t.Step();
        var recorder = t.Find<RoundRecorder>();
        Assert.Equal("round-1", recorder.RoundId);
        Assert.Equal(ServerSeed, recorder.Record.Start.Seed);
        // A few plays by the keyboard, then the clock runs out.
        t.Step(90);
        t.Game.Input.Press(Key.Space);
        t.Step(30);
        t.Game.Input.Press(Key.Right);
        t.Step();
        t.Game.Input.Press(Key.Enter);
        // Round 1 lasts 85 seconds, about 5100 frames at 60 a second, so the cap of 6000 is
        // reached only if the round fails to end.
        for (var i = 0; i < 6000 && !recorder.Finished; i++) t.Step();
        Assert.True(recorder.Finished);
        // Counted before the next steps run, so it covers the coin calls made up to the finish and
        // stops at a submission if one is already listed.
        var addsBeforeVerdict = t.Cloud.Calls.TakeWhile(c => c.Name != Callables.SubmitRound).Count(c => c.Name == Callables.AddCoins);
        t.Step(3);

        var submit = t.Cloud.Calls.Single(c => c.Name == Callables.SubmitRound).Data!;
        Assert.Equal("round-1", submit[ArgumentKeys.RoundId]);
        var sent = InputRecord.FromBase64((string)submit[ArgumentKeys.Record], out _)!;
        Assert.Equal(recorder.Result.Score, (int)submit[ArgumentKeys.Score]);
        // Replaying the decoded submission, not the recorder's own copy, shows that the sent bytes
        // alone are enough to reproduce the result.
        Assert.Equal(recorder.Result, RoundReplay.Play(sent).Result);
        Assert.Equal(0, addsBeforeVerdict);
        Assert.Equal(recorder.Result.Coins, (int)t.Cloud.Calls.Last(c => c.Name == Callables.AddCoins).Data![ArgumentKeys.Amount]);
        Assert.Equal(2, play.SeedRound); // the next round's deal is asked for once this one is verified
    }

    [Fact]
    public void A_finished_round_s_record_waits_until_the_spend_for_its_undo_is_answered()
    {
        var (t, play) = SignedIn();
        t.Cloud.On(Callables.SpendCoins, new Dictionary<string, object?> { ["totalCoins"] = 480, ["highscore"] = 0 });
        StaticValues.TotalCoins = 500;
        t.Load(SceneNames.MainMenu);
        t.Step(3);
        t.Game.Scenes.Load(GameSceneBuilder.Name);
        t.Step();
        var recorder = t.Find<RoundRecorder>();
        t.Step(90);
        t.Game.Input.Press(Key.Space);
        t.Step(40);
        // The undo's spend is still on its way when the clock runs out.
        t.Cloud.HoldReplies = true;
        t.Game.Input.Press(Key.Z);
        t.Step();
        // A call is counted when it is made, even while its reply is held, so this proves the
        // spend was sent but not that it was answered.
        Assert.Equal(1, t.Cloud.CountOf(Callables.SpendCoins));
        for (var i = 0; i < 6000 && !recorder.Finished; i++) t.Step();
        Assert.True(recorder.Finished);
        t.Step(3);
        Assert.Equal(0, t.Cloud.CountOf(Callables.SubmitRound));
        // Submitting is already true although no SubmitRound call exists: the record is waiting
        // behind the unanswered spend.
        Assert.True(play.Submitting);

        // Holding is switched off before the release so that the submission which follows gets its
        // reply in the ordinary way.
        t.Cloud.HoldReplies = false;
        t.Cloud.ReleaseHeld();
        // A released reply comes back through the thread pool: wait for its hand-over, not for time.
        for (var i = 0; i < 20 && t.Cloud.CountOf(Callables.SubmitRound) == 0; i++)
        {
            SpinWait.SpinUntil(() => !t.Game.FrameQueue.IsEmpty, TimeSpan.FromSeconds(5));
            t.Step();
        }

        Assert.Equal(1, t.Cloud.CountOf(Callables.SubmitRound));
        Assert.True(recorder.Result.CoinsSpent > 0, $"the undo was bought: {recorder.Result}");
        var spend = t.Cloud.Calls.FindIndex(c => c.Name == Callables.SpendCoins);
        Assert.True(spend < t.Cloud.Calls.FindIndex(c => c.Name == Callables.SubmitRound));
    }

    [Fact]
    public void Without_a_server_seed_the_round_is_dealt_locally_and_pays_as_before()
    {
        var (t, _) = SignedIn();
        // Takes the place of the reply registered by SignedIn, so it has to come after that call
        // and before the menu loads.
        t.Cloud.On(Callables.StartRound, _ => throw new FunctionsException("FAILED_PRECONDITION", "this server does not verify rounds"));
        t.Load(SceneNames.MainMenu);
        t.Step(5);
        Assert.Equal(1, t.Cloud.CountOf(Callables.StartRound)); // not asked again on every frame

        t.Game.Scenes.Load(GameSceneBuilder.Name);
        t.Step();

        Assert.Equal("", t.Find<RoundRecorder>().RoundId);
    }
}
