using Lanternfall.Engine;
using Lanternfall.Game;
using Lanternfall.Game.Account;
using Lanternfall.Game.Replay;
using Lanternfall.Game.Scenes;
using Lanternfall.Game.State;
using Lanternfall.Server.Tests.Infrastructure;
using Lanternfall.Services.Backend;
using Lanternfall.TestSupport;

namespace Lanternfall.Server.Tests;

/// <summary>A signed-in player's game, headless, against the real server: a verified round watched again from its stored record.</summary>
[Collection(SharedGameState.Name)]
public sealed class WatchRoundEndToEndTests(RecordsRequiredSqliteServer server) : ServerTests<RecordsRequiredSqliteServer>(server)
{
    [SkippableTheory]
    [InlineData(1)]
    [InlineData(2)]
    public async Task A_verified_round_is_listed_fetched_and_watched_to_exactly_its_verified_end(int speed)
    {
        var p = await Server.NewPlayerAsync();
        using var http = BackendTransport.CreateClient();
        var game = SignedInGame(p, http);
        var play = game.Scene.FindObjectOfType<VerifiedPlay>()!;

        // A round played at the table, dealt and verified by the server.
        game.Scenes.LoadNow(SceneNames.MainMenu);
        await StepUntilAsync(game, () => play.SeedRound == 1);
        game.Scenes.Load(GameSceneBuilder.Name);
        game.Frame(GameRuntime.StepTime);
        var recorder = game.Scene.FindObjectOfType<RoundRecorder>()!;
        var wait = 0;
        for (var i = 0; i < RoundReplay.MaxSteps && !recorder.Finished; i++)
        {
            if (wait-- <= 0 && RoundAtTheTable.Act(game)) wait = 12;
            game.Frame(GameRuntime.StepTime);
        }
        var played = recorder.Result;
        // The cards, slots, stock, score, towers and coins; the game tests also compare the jokers and the clock.
        var board = BoardText.Of(game, jokersAndClock: false);
        await StepUntilAsync(game, () => play.LastVerdict != "");
        Assert.Equal("verified", play.LastVerdict);

        // Highscores, My rounds, the round's row: as a player taps them.
        game.Scenes.Load(SceneNames.Highscores);
        await StepUntilAsync(game, () => game.Scenes.ActiveScene == SceneNames.Highscores);
        game.TapAt(game.Scene.Find("MyRoundsButton")!.Position);
        await StepUntilAsync(game, () => game.Scene.Find("Row_0") is { ActiveInHierarchy: true });
        game.TapAt(game.Scene.Find("Row_0")!.Position);
        await StepUntilAsync(game, () => game.Scenes.ActiveScene == SceneNames.WatchRound);
        var watch = game.Scene.FindObjectOfType<RoundWatch>()!;
        if (speed == 2) game.TapAt(game.Scene.Find("WatchSpeedButton")!.Position);
        var frames = 0;
        for (; frames < RoundReplay.MaxSteps && !watch.Ended; frames++) game.Frame(GameRuntime.StepTime);

        Assert.Equal("", watch.Failure);
        Assert.True(watch.MatchesVerified, $"{game.Scene.FindObjectOfType<RoundRecorder>()!.Result} against {played}");
        Assert.True(game.Scene.FindObjectOfType<RoundRecorder>()!.Result.ShowsSameAs(played));
        Assert.Equal(board, BoardText.Of(game, jokersAndClock: false));
        Assert.InRange(frames, played.Steps / speed - 3, played.Steps / speed + 3);
    }

    /// <summary>A headless game of this player against the real server, signed in, with the player's persistent objects.</summary>
    private GameRuntime SignedInGame(Player p, HttpClient http)
    {
        var random = new SeededRandom(3);
        var quiet = HeadlessGame.Create(random, new NoLog());
        var functions = new HttpCloudFunctions(new BackendTransport(http, BackendEndpoint.At(Server.Http.BaseAddress!)), new FixedIdToken(p.IdToken));
        var game = new GameRuntime(new PlatformServices
        {
            Settings = quiet.Services.Settings, Audio = quiet.Services.Audio, Device = quiet.Services.Device, Random = random,
            Log = quiet.Services.Log, CloudFunctions = functions,
        });
        game.Screen.Width = 1280;
        game.Screen.Height = 720;
        GameScenes.Register(game.Scenes);
        var user = game.Scene.CreateObject("UserData");
        user.DontDestroyOnLoad = true;
        user.AddBehaviour(new UserData());
        game.Scene.CreateObject("VerifiedPlay").AddBehaviour(new VerifiedPlay());
        StaticValues.UserSignedIn = true;
        StaticValues.TotalCoins = 200;
        return game;
    }

    [SkippableFact]
    public async Task The_best_of_the_daily_deal_is_watched_from_its_table_by_another_player()
    {
        Server.Clock.Advance(TimeSpan.FromDays(5));
        var day = Server.Clock.GetUtcNow().UtcDateTime.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);
        var winner = await Server.NewPlayerAsync();
        var start = (await Server.CallAsync(winner, "startDailyDeal", new { day })).Result;
        var (record, shown, roundId) = RoundAtTheTable.Play(start, await Server.CoinsAsync(winner));
        var verdict = await Server.CallAsync(winner, "submitRound", RoundAtTheTable.Submission(roundId, record, shown));
        Assert.Equal(System.Net.HttpStatusCode.OK, verdict.Status);

        var watcher = await Server.NewPlayerAsync();
        using var http = BackendTransport.CreateClient();
        var game = SignedInGame(watcher, http);
        game.Scenes.LoadNow(SceneNames.DailyDeal);
        game.StartLoadedScene();
        var best = game.Scene.Find("WatchBestButton")!;
        var deal = game.Scene.FindObjectOfType<Lanternfall.Game.Daily.DailyDealPlay>()!;
        await StepUntilAsync(game, () => !deal.Loading);
        Assert.True(deal.RoundIds[0] == roundId, $"day {deal.Day}, message {deal.Message}, first {deal.Names[0]} {deal.RoundIds[0]}");
        game.Frame(GameRuntime.StepTime);
        game.TapAt(best.Position);
        await StepUntilAsync(game, () => game.Scenes.ActiveScene == SceneNames.WatchRound);
        var watch = game.Scene.FindObjectOfType<RoundWatch>()!;
        for (var i = 0; i < RoundReplay.MaxSteps && !watch.Ended; i++) game.Frame(GameRuntime.StepTime);

        Assert.Equal("", watch.Failure);
        Assert.True(watch.MatchesVerified);
        Assert.True(game.Scene.FindObjectOfType<RoundRecorder>()!.Result.ShowsSameAs(shown));
        game.Input.Press(Key.Escape);
        game.Frame(GameRuntime.StepTime);
        game.Frame(GameRuntime.StepTime);
        Assert.Equal(SceneNames.DailyDeal, game.Scenes.ActiveScene);
    }

    /// <summary>Steps the game while a backend reply is on its way (real HTTP, so real time passes).</summary>
    private static async Task StepUntilAsync(GameRuntime game, Func<bool> done)
    {
        for (var i = 0; i < 2000 && !done(); i++)
        {
            game.Frame(GameRuntime.StepTime);
            await Task.Delay(5);
        }
        Assert.True(done(), "the backend's reply did not arrive");
    }
}
