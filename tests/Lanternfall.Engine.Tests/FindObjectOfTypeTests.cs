namespace Lanternfall.Engine.Tests;

/// <summary>Which behaviour a scene hands out by type: sealed types, base types and interfaces alike.</summary>
public class FindObjectOfTypeTests
{
    private sealed class NullLog : ILog
    {
        public void Log(string line) { }
    }

    private interface IMarked;

    private class Plain : Behaviour;

    private sealed class Special : Plain, IMarked;

    private sealed class Other : Behaviour, IMarked;

    /// <summary>A destroyed Special, a switched-off one, then a live Other and a live Special, in that order.</summary>
    private static (GameRuntime Game, Special Off, Other Other, Special Live) Scene()
    {
        var game = new GameRuntime(new PlatformServices
        {
            Settings = new MemorySettingsStore(), Audio = new SilentAudio(), Device = new NoDevice(), Random = new SeededRandom(1), Log = new NullLog(),
        });
        var gone = game.Scene.CreateObject("Gone").AddBehaviour(new Special());
        game.Scene.Destroy(gone.Object);
        var off = game.Scene.CreateObject("Off").AddBehaviour(new Special());
        off.Object.SetActive(false);
        var other = game.Scene.CreateObject("Other").AddBehaviour(new Other());
        var live = game.Scene.CreateObject("Live").AddBehaviour(new Special());
        return (game, off, other, live);
    }

    public static TheoryData<string, bool, string> Cases => new()
    {
        { "sealed", false, "Live" },
        { "sealed", true, "Off" },
        { "base", false, "Live" },
        { "base", true, "Off" },
        { "interface", false, "Other" },
        { "interface", true, "Off" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_first_behaviour_of_the_type_on_a_live_object_or_any_not_destroyed_one(string asked, bool includeInactive, string found)
    {
        var (game, _, _, _) = Scene();
        var scene = game.Scene;
        Behaviour? hit = asked switch
        {
            "sealed" => scene.FindObjectOfType<Special>(includeInactive),
            "base" => scene.FindObjectOfType<Plain>(includeInactive),
            _ => scene.FindObjectOfType<IMarked>(includeInactive) as Behaviour,
        };
        Assert.Equal(found, hit?.Object.Name);
    }

    [Fact]
    public void A_sealed_type_is_not_found_through_another_type_that_shares_its_interface()
    {
        var (game, off, other, live) = Scene();
        Assert.Same(live, game.Scene.FindObjectOfType<Special>());
        Assert.Same(other, game.Scene.FindObjectOfType<Other>());
        live.Object.SetActive(false);
        Assert.Null(game.Scene.FindObjectOfType<Special>());
        Assert.Same(off, game.Scene.FindObjectOfType<Special>(includeInactive: true));
    }
}
