using System.Numerics;
using Lanternfall.Engine;
using Lanternfall.Game.Replay;
using Lanternfall.Game.Shell;
using Lanternfall.Game.State;

namespace Lanternfall.Game.Scenes;

/// <summary>
/// A verified round watched again: the game scene itself, dealt from the record's start and driven by its inputs,
/// with a replay column at the left edge (what is watched, the speed, the way out) over a blocker that keeps the
/// player's own taps off the board.
/// </summary>
public static class WatchSceneBuilder
{
    public const string Name = SceneNames.WatchRound;
    private const int L = 300;
    private const float X = -23.4f;
    private static readonly string[] PlayOnly = ["ReplayButton", "NextRoundButton", "ResultMenuButton"];

    public static void Build(Scene scene)
    {
        var record = RoundToWatch.Record;
        if (record == null)
        {
            Nothing(scene);
            return;
        }
        var saved = SharedStateSnapshot.Take();
        // The player's services (account, coins, ads, verified play) sit the watch out: nothing of it reaches them.
        var suspended = new List<SceneObject>();
        foreach (var o in scene.Objects)
        {
            if (!o.DontDestroyOnLoad || o.Parent != null || !o.ActiveSelf || o.IsDestroyed || o.GetComponent<DontDestroyObject>() != null) continue;
            o.SetActive(false);
            suspended.Add(o);
        }
        record.Start.Apply();
        RoundDeal.Give(record.Start.Seed, "");
        GameSceneBuilder.Build(scene);
        // The rating request belongs to playing, not to watching.
        scene.Destroy(scene.Find("RateGame"));

        var watch = new RoundWatch { Record = record, Verified = RoundToWatch.Verified, ReturnScene = RoundToWatch.ReturnScene, SavedState = saved };
        watch.Suspended.AddRange(suspended);
        var blocker = SceneKit.Blocker(scene, "WatchBlocker", null, L - 10, alpha: 0f);
        watch.OwnAreas.Add(blocker.GetComponent<TapArea>()!);

        var column = SceneKit.Group(scene, "ReplayColumn");
        SceneKit.Sprite(scene, "ReplayBack", column, new Vector2(X, 4.6f), "ui/dim", new Vector2(5.8f, 13.8f), L, Color.Black.WithAlpha(0.34f));
        SceneKit.Sprite(scene, "ReplayTag", column, new Vector2(X, 10.2f), "ui/button_gold", new Vector2(5.2f, 1.9f), L + 1);
        SceneKit.Label(scene, "ReplayText", column, new Vector2(X, 10.2f), "REPLAY", 1.0f, L + 2, SceneKit.Ink, shadow: false);
        var (round, when) = SplitTitle(RoundToWatch.Title, record.Start.Round);
        SceneKit.Label(scene, "ReplayRound", column, new Vector2(X, 8.5f), round, 0.85f, L + 2, SceneKit.Cream);
        SceneKit.Label(scene, "ReplayWhen", column, new Vector2(X, 7.5f), when, 0.6f, L + 2, SceneKit.Soft);

        var speed = SceneKit.Button(scene, "WatchSpeedButton", column, new Vector2(X, 5.3f), "ui/button_blue", new Vector2(5f, 2.6f), L + 1);
        watch.SpeedLabel = SceneKit.Label(scene, "WatchSpeedText", speed, new Vector2(X, 5.3f), "Speed 1×", 0.8f, L + 2, SceneKit.Cream);
        speed.AddBehaviour(new WatchButton { ChangesSpeed = true });
        SceneKit.Label(scene, "WatchSpeedKey", column, new Vector2(X, 3.6f), "Space", 0.55f, L + 2, SceneKit.Soft);
        var leave = SceneKit.Button(scene, "WatchLeaveButton", column, new Vector2(X, 1.6f), "ui/button_grey", new Vector2(5f, 2.6f), L + 1, "Leave", 0.9f);
        leave.AddBehaviour(new WatchButton());
        SceneKit.Label(scene, "WatchLeaveKey", column, new Vector2(X, -0.1f), "Esc", 0.55f, L + 2, SceneKit.Soft);
        watch.StatusLabel = SceneKit.Label(scene, "WatchStatus", column, new Vector2(X, -1.3f), "", 0.55f, L + 2, SceneKit.Gold, wrap: 5.4f);
        watch.OwnAreas.Add(speed.GetComponent<TapArea>()!);
        watch.OwnAreas.Add(leave.GetComponent<TapArea>()!);

        // At the end the result panel's own buttons (replay, next round, menu) belong to playing; the way back takes their place.
        var back = SceneKit.Button(scene, "WatchBackButton", null, new Vector2(0, -8.2f), "ui/button_green", new Vector2(14f, 3.4f), L + 1,
            "Back to My rounds", 1.2f);
        back.AddBehaviour(new WatchButton());
        back.SetActive(false);
        watch.OwnAreas.Add(back.GetComponent<TapArea>()!);
        watch.EndButton = back;
        watch.PlayOnlyButtons.AddRange(PlayOnly.Select(scene.Find).OfType<SceneObject>());

        // Last, so that its step runs after every player key of the scene has been read.
        scene.CreateObject("RoundWatch").AddBehaviour(watch);
    }

    private static (string Round, string When) SplitTitle(string title, int round)
    {
        var at = title.IndexOf(" · ", StringComparison.Ordinal);
        return at < 0 ? ($"Round {round}", title) : (title[..at], title[(at + 3)..]);
    }

    /// <summary>Reached with no round handed over: say so and lead back.</summary>
    private static void Nothing(Scene scene)
    {
        scene.CreateObject("Main Camera").Add<Play.CameraSizeControl>();
        SceneParts.Table(scene);
        SceneParts.Audio(scene);
        SceneKit.Label(scene, "NothingText", null, new Vector2(0, 2f), "Pick a round from My rounds to watch it again.", 1.2f, 20, SceneKit.Cream, wrap: 30f);
        var back = SceneKit.Button(scene, "BackButton", null, new Vector2(0, -4f), "ui/button_green", new Vector2(11f, 2.9f), 22, "My rounds", 1.2f);
        back.AddBehaviour(new SceneButton { SceneName = SceneNames.MyRounds });
        scene.CreateObject("Keys").AddBehaviour(new EscapeTaps { Target = back });
        scene.CreateObject("Enter").AddBehaviour(new EnterTaps { Target = back });
    }
}
