using Lanternfall.Desktop.Host;
using Lanternfall.Engine;
using Lanternfall.Game;
using Lanternfall.Game.Board;
using static Lanternfall.Desktop.Tests.HeadlessScreen;

namespace Lanternfall.Desktop.Tests;

/// <summary>
/// What a dealt round turns to by itself is named before it shows, so the host can have those faces resident when the
/// front row turns over and the first slot is dealt, instead of reading them in the frame that shows them.
/// </summary>
[Collection(GameStateInTurn.Name)]
public sealed class ShownNextTests
{
    [Fact]
    public void A_new_deal_names_the_faces_its_front_row_turns_over_and_then_the_card_the_stock_gives()
    {
        var (game, renderer) = Start(SceneNames.GameScene);
        Step(game, 1);
        var next = PicturePlan.ShownNext(game.Scene);
        Assert.DoesNotContain(next, Drawn(game, renderer).Contains);

        // Past the front row's turning over (half a second in) and the first slot's card (a second in).
        Step(game, 90);
        var front = FrontRow(game).Select(r => r.Sprite).OfType<string>().ToList();
        Assert.Equal(10, front.Count);
        Assert.Equal(front.ToHashSet(), next.Take(front.Count).ToHashSet());
        Assert.DoesNotContain(PicturePlan.ShownNext(game.Scene), front.Contains);
        // And the stock's top card, which the round lays on the first slot.
        Assert.Equal(front.Count + 1, next.Count);
        Assert.Contains(next[^1], Drawn(game, renderer));
    }

    [Fact]
    public void A_screen_without_a_deal_names_nothing()
    {
        var (game, _) = Start(SceneNames.MainMenu);
        Step(game, 2);
        Assert.Empty(PicturePlan.ShownNext(game.Scene));
    }

    private static List<SpriteRenderer> FrontRow(GameRuntime game)
    {
        var cards = new List<CardValue>();
        game.Scene.FindObjectsOfType(cards);
        return cards.Where(c => c.row == 1 && c.Object.ActiveInHierarchy).Select(c => c.GetComponent<SpriteRenderer>()).OfType<SpriteRenderer>().ToList();
    }

    private static HashSet<string> Drawn(GameRuntime game, SceneRenderer renderer)
    {
        renderer.Prepare(game);
        return renderer.Order.OfType<SpriteRenderer>().Select(s => s.Sprite).OfType<string>().ToHashSet();
    }
}
