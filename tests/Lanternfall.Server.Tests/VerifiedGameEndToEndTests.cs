using Lanternfall.Engine;
using Lanternfall.Game;
using Lanternfall.Game.Account;
using Lanternfall.Game.Replay;
using Lanternfall.Game.Scenes;
using Lanternfall.Game.State;
using Lanternfall.Server.Tests.Infrastructure;
using Lanternfall.Services.Backend;

namespace Lanternfall.Server.Tests;

/// <summary>The game itself, headless, signed in against the real server: its round coins come from the replay only.</summary>
[Collection(SharedGameState.Name)]
public sealed class VerifiedGameEndToEndTests(RecordsRequiredSqliteServer server) : ServerTests<RecordsRequiredSqliteServer>(server)
{

    [SkippableFact]
    public async Task A_signed_in_round_is_dealt_by_the_server_and_pays_exactly_what_its_replay_earned()
    {
        var p = await Server.NewPlayerAsync();

        var (recorder, _) = await PlayOneRoundAsync(p, RoundAtTheTable.Act);

        var coins = recorder.Result.Coins;
        Assert.True(coins > 0);
        Assert.Equal(200 + coins, await Server.CoinsAsync(p));
        Assert.Equal(0, await Server.Store.PendingCreditAsync(p.Uid, default));
    }

    [SkippableFact]
    public async Task An_undo_the_game_paid_for_is_charged_exactly_once()
    {
        var p = await Server.NewPlayerAsync();

        var (recorder, _) = await PlayOneRoundAsync(p, RoundAtTheTable.MoveThenUndo());

        var price = (await Server.CallAsync(p, "getSettings")).Result.GetProperty("undoAmount").GetInt64();
        var spent = (await Server.CallAsync(p, "getUserProfile")).Result.GetProperty("stats").GetProperty("totalCoinsSpent").GetInt64();
        Assert.Equal(price, spent);
        Assert.Equal(200 + recorder.Result.Coins - price, await Server.CoinsAsync(p));
        Assert.Equal(await Server.CoinsAsync(p), await Server.Store.LedgerSumAsync(p.Uid, default));
    }

    /// <summary>One round of the real game, signed in over HTTP, played by taps and keys; returns once its coins are paid.</summary>
    private async Task<(RoundRecorder Recorder, VerifiedPlay Play)> PlayOneRoundAsync(Player p, Func<GameRuntime, bool> act)
    {
        var game = HeadlessGame.Create(new SeededRandom(3), new NoLog());
        using var http = BackendTransport.CreateClient();
        var functions = new HttpCloudFunctions(new BackendTransport(http, BackendEndpoint.At(Server.Http.BaseAddress!)), new FixedIdToken(p.IdToken));
        var online = new GameRuntime(new PlatformServices
        {
            Settings = game.Services.Settings, Audio = game.Services.Audio, Device = game.Services.Device, Random = game.Services.Random,
            Log = game.Services.Log, CloudFunctions = functions,
        });
        online.Screen.Width = 1280;
        online.Screen.Height = 720;
        GameScenes.Register(online.Scenes);
        var user = online.Scene.CreateObject("UserData");
        user.DontDestroyOnLoad = true;
        user.AddBehaviour(new UserData());
        var play = online.Scene.CreateObject("VerifiedPlay").AddBehaviour(new VerifiedPlay());
        StaticValues.UserSignedIn = true;
        StaticValues.TotalCoins = 200;

        online.Scenes.LoadNow(SceneNames.MainMenu);
        await StepUntilAsync(online, () => play.SeedRound == 1);
        online.Scenes.Load(GameSceneBuilder.Name);
        online.Frame(GameRuntime.StepTime);
        var recorder = online.Scene.FindObjectOfType<RoundRecorder>()!;
        Assert.NotEqual("", recorder.RoundId);
        var wait = 0;
        for (var i = 0; i < RoundReplay.MaxSteps && !recorder.Finished; i++)
        {
            if (wait-- <= 0 && act(online)) wait = 12;
            online.Frame(GameRuntime.StepTime);
        }
        Assert.True(recorder.Finished);
        // The game steps on while the server replays the round: the replay has a state of its own.
        await StepUntilAsync(online, () => play.LastVerdict != "" && play.SeedRound == 2);
        Assert.Equal("verified", play.LastVerdict);
        for (var i = 0; i < 500 && await Server.Store.PendingCreditAsync(p.Uid, default) > 0; i++) await Task.Delay(10);
        return (recorder, play);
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
