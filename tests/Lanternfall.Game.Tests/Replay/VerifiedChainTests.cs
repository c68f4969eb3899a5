/*
 * Drives the whole game against a fake backend and checks the order of its calls: a round is
 * started, its record submitted, and the high score sent only after the last record. FakeServer
 * answers the cloud calls and notes them in lists, with frame numbers where the order matters.
 * SignedInAtTheMenu brings a remembered player to the main menu, from where one test lets an
 * autopilot play a full game and another taps through a replay paid for by a video. The last test
 * needs no server and replays a round the computer played.
 */
using System.Globalization;
using Lanternfall.Engine;
using Lanternfall.Game.Ads;
using Lanternfall.Game.Play;
using Lanternfall.Game.Replay;
using Lanternfall.Game.Scenes;
using Lanternfall.Game.State;
using Lanternfall.Game.Tests.Support;
using Lanternfall.Protocol;

namespace Lanternfall.Game.Tests.Replay;

/// <summary>A signed-in game stays verified from its first round to its last: every deal from the server, every score after its record.</summary>
public class VerifiedChainTests
{
    /// <summary>A backend that deals every round it is asked for and verifies whatever comes back, noting when.</summary>
    private sealed class FakeServer
    {
        public readonly List<(string RoundId, int Round, string GameId)> Starts = new();
        public readonly List<(string RoundId, long Frame)> Submits = new();
        public readonly List<(int Highscore, long Frame)> Highscores = new();
        private int _games;

        public FakeServer(TestGame t)
        {
            t.Cloud.On(Callables.StartRound, data =>
            {
                var round = (int)data![ArgumentKeys.Round];
                var gameId = (string)data[ArgumentKeys.GameId];
                // A new game id is given only when round 1 comes without one. Round 1 played again
                // with "game-1" keeps that id, which is how the replay test tells that the game
                // goes on.
                if (round == 1 && gameId.Length == 0) gameId = "game-" + ++_games;
                var id = $"round-{Starts.Count + 1}";
                // Added before the seed is worked out, so the first call returns id "round-1" and
                // seed 7000000001. The seed goes out as text and is too large for a 32-bit
                // integer.
                Starts.Add((id, round, gameId));
                return new Dictionary<string, object?>
                {
                    ["roundId"] = id, ["gameId"] = gameId, ["round"] = round,
                    ["seed"] = (7_000_000_000L + Starts.Count).ToString(CultureInfo.InvariantCulture), ["score"] = 0,
                };
            });
            t.Cloud.On(Callables.SubmitRound, data =>
            {
                Submits.Add(((string)data![ArgumentKeys.RoundId], t.Game.Time.FrameCount));
                return new Dictionary<string, object?> { ["verified"] = true };
            });
            t.Cloud.On(Callables.UpdateHighscore, data =>
            {
                Highscores.Add(((int)data![ArgumentKeys.Highscore], t.Game.Time.FrameCount));
                return new Dictionary<string, object?> { ["highscore"] = data[ArgumentKeys.Highscore] };
            });
            t.Cloud.On(Callables.AddCoins, new Dictionary<string, object?> { ["totalCoins"] = 500, ["highscore"] = 0 });
            t.Cloud.On(Callables.GetUserProfile, new Dictionary<string, object?> { ["totalCoins"] = 500, ["highscore"] = 0, ["displayName"] = "Ada" });
        }
    }

    /// <summary>A player whose sign-in is remembered, through the splash screen to the menu.</summary>
    private static (TestGame T, FakeServer Server) SignedInAtTheMenu(IAdMediation? ads = null)
    {
        var t = new TestGame(new SeededRandom(31), ads: ads);
        // Registered before any scene loads, so the calls made on the way to the menu find an
        // answer.
        var server = new FakeServer(t);
        // The settings and the restored account have to be in place before the splash scene loads;
        // the asserts below confirm that it then reaches the menu with the user signed in.
        t.Settings.SetString(SettingsKeys.Consent, Lanternfall.Game.Shell.GDPRControl.Accepted);
        t.Settings.SetInt(SettingsKeys.GamesPromotion, 3);
        t.Settings.SetInt(SettingsKeys.GameRated, 1);
        t.Auth.Restore(t.Auth.AddAccount("ada@example.test", "secret-pass", "Ada"));
        t.Load(SplashSceneBuilder.Name);
        t.StepSeconds(1.5f);
        Assert.Equal(SceneNames.MainMenu, t.Game.Scenes.ActiveScene);
        Assert.True(StaticValues.UserSignedIn);
        return (t, server);
    }

    [Fact]
    public void The_game_s_score_goes_up_only_after_the_verdict_on_its_tenth_round_s_record()
    {
        var (t, server) = SignedInAtTheMenu();
        t.Step(3);
        var pilot = t.Game.Scene.CreateObject("Pilot").AddBehaviour(new AutoPilot { GamesToPlay = 1, PanelPause = 1f });

        // At most 108,000 steps, so a pilot that gets stuck fails the assert below instead of
        // looping forever.
        for (var i = 0; i < 60 * 60 * 30 && !pilot.Done; i++) t.Step();

        Assert.True(pilot.Done);
        Assert.Equal(Enumerable.Range(1, 10), server.Starts.Select(s => s.Round));
        Assert.Equal(10, server.Submits.Count);
        // Single also proves that the score was sent once for the whole game, not after each
        // round.
        var (score, at) = Assert.Single(server.Highscores);
        // Strictly later: a score sent in the same frame as the last record would fail.
        Assert.True(at > server.Submits[^1].Frame, $"the score went up at frame {at}, its last round's record at frame {server.Submits[^1].Frame}");
        Assert.Equal(pilot.Rounds.Sum(r => r.Score), score);
    }

    [Fact]
    public void A_round_played_again_after_a_video_is_dealt_by_the_server_and_the_game_goes_on_from_that_try()
    {
        var ads = new HouseAdMediation();
        var (t, server) = SignedInAtTheMenu(ads);
        t.Step(3);
        t.Game.TapAt(t.Object("PlayButton").Position);
        t.Step(2);
        // The ad panel may or may not be open after the tap on play; if it is, it has to be closed
        // before the round can be reached.
        if (t.Object("HouseAdPanel").ActiveInHierarchy)
        {
            t.StepSeconds(ads.InterstitialCloseAfter);
            t.Game.TapAt(t.Object("HouseAdClose").Position);
            t.Step(2);
        }
        var first = t.Find<RoundRecorder>();
        Assert.Equal("round-1", first.RoundId);
        // No input is given, so the round is left to run out; the next assert checks that its end
        // panel has opened.
        t.StepSeconds(100);
        Assert.True(t.Find<EndOfRoundControl>().uiPanelOpen);
        t.Step(3);
        Assert.Equal("round-1", Assert.Single(server.Submits).RoundId);

        // Replay, paid by a video watched to its end.
        t.Game.TapAt(t.Object("ReplayButton").Position);
        // The extra 0.2 seconds puts the tap on close after the video's full length.
        t.StepSeconds(ads.VideoSeconds + 0.2f);
        t.Game.TapAt(t.Object("HouseAdClose").Position);
        t.Step(2);

        var again = t.Find<RoundRecorder>();
        Assert.NotSame(first, again);
        // Found by the recorder's id rather than taken as the latest start, because the list holds
        // starts of other rounds too.
        var replayStart = server.Starts.Single(s => s.RoundId == again.RoundId);
        Assert.Equal((1, "game-1"), (replayStart.Round, replayStart.GameId));
        t.StepSeconds(100);
        t.Step(3);
        Assert.Equal(again.RoundId, server.Submits[^1].RoundId);
        // The next round is dealt anew, after the replay's verdict, in the same game.
        var next = server.Starts[^1];
        Assert.Equal((2, "game-1"), (next.Round, next.GameId));
        // The next round was already dealt before this tap, so the recorder that opens must carry
        // the id noted above.
        t.Game.TapAt(t.Object("NextRoundButton").Position);
        t.Step(2);
        Assert.Equal(next.RoundId, t.Find<RoundRecorder>().RoundId);
    }

    [Fact]
    public void A_round_the_computer_plays_is_recorded_and_its_record_replays_to_the_same_end()
    {
        var t = new TestGame(new SeededRandom(17));
        // Set before the scene loads, since this test registers no server to deal the round.
        RoundDeal.LocalSeeds = true;
        t.Load(GameSceneBuilder.Name);
        t.StartOnly();
        t.Game.Scene.CreateObject("Player").AddBehaviour(new AutoPlayer { ThinkFrames = 9 });
        var recorder = t.Find<RoundRecorder>();

        for (var i = 0; i < 60 * 400 && !recorder.Finished; i++) t.Step();

        Assert.True(recorder.Finished);
        // Makes sure the computer really tapped cards, so the comparison below is not made on an
        // idle round.
        Assert.Contains(recorder.Record.Inputs, input => input.IsPlace);
        Assert.Equal(recorder.Result, RoundReplay.Play(recorder.Record).Result);
    }
}
