/*
 * Proves that replaying submitted rounds on the embedded server does not disturb a game running in
 * the same process, although both use static game state. A round is first played alone, and its
 * result and final shared state become the expectation. Three other rounds are then dealt by the
 * server and played out, and an identical round is started and stepped while the server verifies
 * those three. At the end the second round must match the first, and each verdict must agree with
 * the score and coins its player saw.
 */
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using Lanternfall.Engine;
using Lanternfall.Game.Replay;
using Lanternfall.Game.Scenes;
using Lanternfall.Game.State;
using Lanternfall.Server.Hosting;
using Lanternfall.Server.Tests.Infrastructure;

namespace Lanternfall.Server.Tests;

/// <summary>The server inside the desktop game verifies rounds while the game plays on in the same process.</summary>
[Collection(SharedGameState.Name)]
public sealed class EmbeddedVerificationTests : IDisposable
{
    /// <summary>
    /// A fresh folder for each test instance, so runs never meet each other's database.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "lanternfall-tests", Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Runs after the test method has disposed its server. The folder may not exist if the test
    /// failed before the server started, and that must not hide the real failure.
    /// </summary>
    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (DirectoryNotFoundException) { }
    }

    /// <summary>The desktop game's round in play: dealt from a fixed seed, played at the screen between steps.</summary>
    private sealed class RoundInPlay
    {
        private readonly GameRuntime _game;
        private readonly RoundRecorder _recorder;
        private int _wait;

        /// <summary>
        /// Both instances start from the same seeds, round, coins and joker count, so a difference
        /// at the end can only come from what happened in between. Constructing one overwrites the
        /// static values of the one before.
        /// </summary>
        public RoundInPlay()
        {
            _game = HeadlessGame.Create(new SeededRandom(5), new NoLog());
            StaticValues.RoundNumber = 4;
            StaticValues.TotalCoins = 150;
            StaticValues.NumberOfJokerCards = 1;
            RoundDeal.Give(987_654_321, "");
            _game.Scenes.LoadNow(GameSceneBuilder.Name);
            _game.StartLoadedScene();
            // Can only be looked up once the scene is loaded, since the recorder is an object in
            // it.
            _recorder = _game.Scene.FindObjectOfType<RoundRecorder>()!;
        }

        public bool Finished => _recorder.Finished;
        public RoundResult Result => _recorder.Result;

        public void Frame()
        {
            // After a successful action _wait is 15, so the next 15 frames only advance the game
            // and the 16th tries again. When Act returns false, _wait stays at or below zero and
            // the next frame retries.
            if (_wait-- <= 0 && RoundAtTheTable.Act(_game)) _wait = 15;
            _game.Frame(GameRuntime.StepTime);
        }

        public void PlayOut()
        {
            // The step cap ends the loop even if the round never finishes.
            for (var i = 0; i < RoundReplay.MaxSteps && !Finished; i++) Frame();
        }

        /// <summary>What the game shows of its shared state.</summary>
        public static string State() => string.Join(", ", StaticValues.RoundNumber, StaticValues.CurrentScore, StaticValues.TotalCoins,
            StaticValues.NumberOfJokerCards, StaticValues.CurrentRoundComplete, BackendData.UndoPriceAmount, BackendData.FreezePriceAmount,
            RoundDeal.SeedGiven, RoundDeal.RoundId);
    }

    [Fact]
    public async Task Rounds_verified_on_the_embedded_server_leave_a_round_in_play_in_the_same_process_as_it_would_have_gone()
    {
        var undisturbed = new RoundInPlay();
        undisturbed.PlayOut();
        // Read now, because the next RoundInPlay resets the static values this state is built
        // from.
        var expected = (undisturbed.Result, RoundInPlay.State());

        await using var server = await EmbeddedServer.StartAsync(_folder, CancellationToken.None);
        using var http = new HttpClient { BaseAddress = server.BaseAddress };
        var signUp = await http.PostAsJsonAsync("/v1/auth/signUp", new { email = "solo@example.test", password = "long password" });
        var token = JsonDocument.Parse(await signUp.Content.ReadAsStringAsync()).RootElement.GetProperty("idToken").GetString()!;
        async Task<CallReply> Call(string function, object data)
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, "/v1/functions/" + function) { Content = JsonContent.Create(new { data }) };
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
            using var reply = await http.SendAsync(request);
            return new CallReply(reply.StatusCode, await reply.Content.ReadAsStringAsync());
        }
        // Three games' first rounds, dealt by the embedded server and played to their end.
        var played = new List<(string RoundId, InputRecord Record, RoundResult Shown)>();
        // The three games think for 8, 9 and 10 frames, so their input records differ in pace.
        // They are played out before inPlay is built, leaving only the server's replays to overlap
        // with it.
        for (var g = 0; g < 3; g++)
        {
            var start = (await Call("startRound", new { round = 1, gameId = "" })).Result;
            var (record, shown, roundId) = RoundAtTheTable.Play(start, 200, thinkFrames: 8 + g);
            played.Add((roundId, record, shown));
        }

        var inPlay = new RoundInPlay();
        // Brings the round well into play before the first submission, so there is state to
        // disturb.
        for (var i = 0; i < 200; i++) inPlay.Frame();
        // The server replays all three while the game plays on.
        var verdicts = played.Select(p => Call("submitRound", RoundAtTheTable.Submission(p.RoundId, p.Record, p.Shown))).ToList();
        // ToList has already started all three requests. Left lazy, each new enumeration of the
        // query would submit the rounds again.
        var all = Task.WhenAll(verdicts);
        while (!all.IsCompleted && !inPlay.Finished) inPlay.Frame();
        // The loop above also stops if the round finishes first, so the replies may still be
        // outstanding here. PlayOut then does whatever is left of the round.
        await all;
        inPlay.PlayOut();

        Assert.Equal(expected, (inPlay.Result, RoundInPlay.State()));
        for (var i = 0; i < played.Count; i++)
        {
            // Already completed, so this only unwraps the reply. Played and verdicts share the
            // same order, which pairs them by index.
            var verdict = (await verdicts[i]).Result;
            Assert.True(verdict.GetProperty("verified").GetBoolean(), verdict.ToString());
            Assert.Equal(played[i].Shown.Score, verdict.GetProperty("score").GetInt32());
            Assert.Equal(played[i].Shown.Coins, verdict.GetProperty("coins").GetInt32());
        }
    }
}
