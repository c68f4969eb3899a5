/*
 * Checks what FindObjectOfType answers for a sealed type, a base type and an interface, with and
 * without inactive objects. Two of the tests ask a scene holding a destroyed, an inactive and two
 * live objects, where creation order decides which match comes first. The third asks once, changes
 * the scene and asks again, so an answer kept from the first ask would show up as stale. It takes
 * its expected answer from a plain walk over Scene.Behaviours rather than from a fixed name.
 */
namespace Lanternfall.Engine.Tests;

/// <summary>Which behaviour a scene hands out by type: sealed types, base types and interfaces alike.</summary>
public class FindObjectOfTypeTests
{
    private interface IMarked;

    private class Plain : Behaviour;

    /// <summary>
    /// Among the types asked for, Special matches as itself, as Plain and as IMarked, while Other
    /// matches only as itself and as IMarked. That overlap is what tells the lookups apart.
    /// </summary>
    private sealed class Special : Plain, IMarked;

    private sealed class Other : Behaviour, IMarked;

    /// <summary>A destroyed Special, a switched-off one, then a live Other and a live Special, in that order.</summary>
    private static (GameRuntime Game, Special Off, Other Other, Special Live) Scene()
    {
        var game = TestRuntime.Make();
        var gone = game.Scene.CreateObject("Gone").AddBehaviour(new Special());
        // No frame runs between this Destroy and the lookups, so they must already pass over the
        // object, even when inactive ones are asked for.
        game.Scene.Destroy(gone.Object);
        var off = game.Scene.CreateObject("Off").AddBehaviour(new Special());
        off.Object.SetActive(false);
        var other = game.Scene.CreateObject("Other").AddBehaviour(new Other());
        var live = game.Scene.CreateObject("Live").AddBehaviour(new Special());
        return (game, off, other, live);
    }

    /// <summary>
    /// Other is created before Live, so the interface row without inactive objects expects Other
    /// where the sealed and base rows expect Live. With inactive ones, Off comes first for all
    /// three.
    /// </summary>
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
        // Live was the answer a moment ago and must now give way to null: Off is inactive, and
        // Other is live and shares IMarked but is no Special.
        live.Object.SetActive(false);
        Assert.Null(game.Scene.FindObjectOfType<Special>());
        Assert.Same(off, game.Scene.FindObjectOfType<Special>(includeInactive: true));
    }

    public static TheoryData<string> Changes => new()
    {
        "found one switched off", "its parent switched off", "moved under a switched-off parent", "found one destroyed",
        "switched-off one switched on", "new one when none was found", "found one's behaviour switched off", "left its parent",
    };

    /// <summary>Whatever decides the answer changes between two asks; the second must be what a fresh look finds.</summary>
    [Theory]
    [MemberData(nameof(Changes))]
    public void An_answer_follows_every_change_that_decides_it(string change)
    {
        var game = TestRuntime.Make();
        var scene = game.Scene;
        var shelf = scene.CreateObject("Shelf");
        var off = scene.CreateObject("Off", shelf).AddBehaviour(new Special());
        off.Object.SetActive(false);
        var live = scene.CreateObject("Live", shelf).AddBehaviour(new Special());
        var hidden = scene.CreateObject("Hidden");
        hidden.SetActive(false);
        // This one change asks for Other, which nothing in the scene carries yet, so the answer at
        // hand beforehand is null.
        var none = change == "new one when none was found";
        // Asked once, so an answer is at hand when the change comes.
        Assert.Equal(none ? null : live, none ? scene.FindObjectOfType<Other>() as Behaviour : scene.FindObjectOfType<Special>());
        Assert.Equal(none ? null : off, none ? scene.FindObjectOfType<Other>(includeInactive: true) as Behaviour : scene.FindObjectOfType<Special>(includeInactive: true));

        switch (change)
        {
            case "found one switched off": live.Object.SetActive(false); break;
            case "its parent switched off": shelf.SetActive(false); break;
            case "moved under a switched-off parent": live.Object.SetParent(hidden); break;
            case "found one destroyed": scene.Destroy(off.Object); scene.Destroy(live.Object); break;
            case "switched-off one switched on": off.Object.SetActive(true); break;
            case "new one when none was found": scene.CreateObject("New").AddBehaviour(new Other()); break;
            // The walk below does not look at Enabled, so Live must still be found after this.
            case "found one's behaviour switched off": live.Enabled = false; break;
            // Off is switched on under a shelf that is off, so only leaving the shelf makes it
            // active. The answer without inactive objects moves from Live to Off.
            case "left its parent": shelf.SetActive(false); off.Object.SetActive(true); off.Object.SetParent(null); break;
        }

        foreach (var includeInactive in new[] { false, true })
        {
            Behaviour? fresh = null;
            foreach (var b in scene.Behaviours)
            {
                // Comparing exact types is enough here because Special and Other are both sealed.
                if (b.GetType() != (none ? typeof(Other) : typeof(Special))) continue;
                if (includeInactive ? b.Object.IsDestroyed : !b.Object.ActiveInHierarchy) continue;
                fresh = b;
                break;
            }
            var asked = none ? scene.FindObjectOfType<Other>(includeInactive) as Behaviour : scene.FindObjectOfType<Special>(includeInactive);
            Assert.Equal(fresh, asked);
        }
    }
}
