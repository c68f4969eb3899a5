using System.Numerics;
using Lanternfall.TestSupport;

namespace Lanternfall.Engine.Tests;

/// <summary>
/// A retired runtime's lists go to the next runtime made on its thread: whatever still holds the retired one must
/// find it empty and must not reach the next one's objects, and the next one must start as a fresh one does.
/// </summary>
public class RetireTests
{
    private sealed class Counter : Behaviour
    {
        public int Starts, Updates;
        public override void Start() => Starts++;
        public override void Update() => Updates++;
    }

    [Fact]
    public void A_runtime_made_after_one_retired_starts_empty_and_the_retired_one_cannot_reach_it()
    {
        var (old, next, nextCounter, oldObject, oldFound) = FreshThread.Run(() =>
        {
            var first = TestRuntime.Make();
            var doomed = first.Scene.CreateObject("doomed");
            doomed.Add<Counter>();
            doomed.AddBehaviour(new TapArea { Size = new Vector2(2, 2) });
            Assert.NotNull(first.Scene.FindObjectOfType<Counter>());
            doomed.AddBehaviour(new SpriteRenderer());
            first.Frame(1f / 60);
            first.Retire();

            // Built as the first was, up to the same question: an answer kept from the retired scene would fit it.
            var second = TestRuntime.Make();
            var kept = second.Scene.CreateObject("kept");
            kept.AddBehaviour(new SpriteRenderer());
            kept.AddBehaviour(new TapArea());
            Assert.Null(second.Scene.FindObjectOfType<Counter>());
            second.Scene.Destroy(kept);
            second.Frame(1f / 60);
            var counter = second.Scene.CreateObject("kept").Add<Counter>();
            // The retired one is used on: it must stay apart from the runtime that took its lists.
            var late = first.Scene.CreateObject("late");
            late.Add<Counter>();
            first.Frame(1f / 60);
            second.Frame(1f / 60);
            return (first, second, counter, late, first.Scene.FindObjectOfType<Counter>());
        });

        Assert.Equal(["kept"], next.Scene.Objects.Select(o => o.Name));
        Assert.Single(next.Scene.Behaviours);
        Assert.Empty(next.Scene.Renderers);
        Assert.Empty(next.Scene.TapAreas);
        Assert.Same(nextCounter, next.Scene.FindObjectOfType<Counter>());
        Assert.Equal((1, 1), (nextCounter.Starts, nextCounter.Updates));
        Assert.Null(next.Scene.HitTest(Vector2.Zero));

        Assert.Equal(["late"], old.Scene.Objects.Select(o => o.Name));
        Assert.Same(oldObject.GetComponent<Counter>(), oldFound);
    }
}
