using System.Numerics;
using Lanternfall.Engine;
using Lanternfall.Game.Board;
using Lanternfall.Game.Play;
using Lanternfall.Game.Scenes;
using Lanternfall.Game.State;

namespace Lanternfall.Game.Replay;

/// <summary>What replaying a record came to: the round's result, or why the record cannot be a round that was played.</summary>
public readonly record struct ReplayOutcome(bool Played, string Reason, RoundResult Result)
{
    public static ReplayOutcome Refused(string reason) => new(false, reason, default);
}

/// <summary>
/// Plays a record to its end headless, with the same scene a player has: builds the round from the record's start,
/// gives each step its recorded input just before it runs, and stops when the result panel opens. A tap must hit
/// what it names, uncovered, as a pointer would; otherwise the record is refused with the step and the reason.
/// </summary>
public static class RoundReplay
{
    /// <summary>Ten minutes of play: far beyond the longest clock with every freeze bought.</summary>
    public const int MaxSteps = 60 * 60 * 10;

    /// <param name="displayHz">0 steps the rules directly; a display rate lets real time pass at that rate instead.</param>
    /// <param name="afterStep">Called after every step (watching a round, tracing one).</param>
    /// <param name="overBudget">Asked every few hundred steps; true ends the replay as refused.</param>
    /// <param name="atEnd">Called once with the game where the replay stopped (a test reading its state).</param>
    /// <param name="restWhenStill">False steps every step even where nothing moves (a test holding the two side by side).</param>
    /// <param name="reached">
    /// Called each time the replay has come to a new step, after one step run or a stretch carried over (true), with
    /// nothing else changed by it: a test holding the state of a replay that rests against one that steps.
    /// </param>
    /// <param name="wholeScene">True builds the scene a player has even where nobody sees it and the record cannot pause it (a test holding the two side by side).</param>
    /// <remarks>
    /// Without a display rate or an <paramref name="afterStep"/> hook, the stretches between two inputs in which nothing
    /// moves (the player thinking, the clock running down) are carried over at once, to the same state as stepping;
    /// and the scene is built without what only a player looks at, and for a record that can never pause the round
    /// without the settings panel.
    /// </remarks>
    public static ReplayOutcome Play(InputRecord record, int displayHz = 0, Action<GameRuntime>? afterStep = null, Func<bool>? overBudget = null,
        Action<GameRuntime>? atEnd = null, bool restWhenStill = true, Action<GameRuntime, bool>? reached = null, bool wholeScene = false)
    {
        var inputs = record.Inputs;
        for (var i = 0; i < inputs.Count; i++)
        {
            if (inputs[i].Step < 0) return ReplayOutcome.Refused($"input {i + 1} ({inputs[i]}) has a negative step");
            if (i > 0 && inputs[i].Step < inputs[i - 1].Step)
            {
                return ReplayOutcome.Refused($"input {i + 1} ({inputs[i]}) at step {inputs[i].Step} comes after step {inputs[i - 1].Step}: steps out of order");
            }
            if (inputs[i].Step > MaxSteps) return ReplayOutcome.Refused($"input {i + 1} is at step {inputs[i].Step}, after any round has ended");
        }
        if (record.Start.Round is < 1 or > 10) return ReplayOutcome.Refused($"round {record.Start.Round} does not exist");
        // A state of its own for the run: replays go side by side, and a game in the same process keeps its own.
        using (GameState.Install(new GameState()))
        {
            return Run(record, displayHz, afterStep, overBudget, atEnd, restWhenStill, reached, wholeScene);
        }
    }

    private static ReplayOutcome Run(InputRecord record, int displayHz, Action<GameRuntime>? afterStep, Func<bool>? overBudget,
        Action<GameRuntime>? atEnd, bool restWhenStill, Action<GameRuntime, bool>? reached, bool wholeScene)
    {
        var game = HeadlessGame.OnFreshState(new SeededRandom(record.Start.Seed), Quiet.Instance);
        // A runtime no caller is given ends with the replay: what it was built on goes to the next replay on this thread.
        var handedOut = afterStep != null || atEnd != null || reached != null;
        try
        {
            return Run(game, record, displayHz, afterStep, overBudget, atEnd, restWhenStill, reached, wholeScene);
        }
        finally
        {
            if (!handedOut) game.Retire();
        }
    }

    private static ReplayOutcome Run(GameRuntime game, InputRecord record, int displayHz, Action<GameRuntime>? afterStep, Func<bool>? overBudget,
        Action<GameRuntime>? atEnd, bool restWhenStill, Action<GameRuntime, bool>? reached, bool wholeScene)
    {
        // A watched or traced replay shows every step as the player saw it; one that only counts draws nothing.
        var counts = displayHz == 0 && afterStep == null;
        game.Draws = !counts;
        var rests = counts && restWhenStill;
        if (counts && !wholeScene) game.Scenes.Register(GameSceneBuilder.Name, GameSceneBuilder.ForReplay(CanPause(record.Inputs)));
        record.Start.Apply();
        RoundDeal.Give(record.Start.Seed, "");
        game.Scenes.LoadNow(GameSceneBuilder.Name);
        game.StartLoadedScene();
        var recorder = game.Scene.FindObjectOfType<RoundRecorder>();
        if (recorder == null) return ReplayOutcome.Refused("the game scene has no recorder");
        // The scene records the inputs it is given again: room for them at once rather than a list grown five times.
        recorder.Record.Inputs.Capacity = Math.Max(recorder.Record.Inputs.Capacity, record.Inputs.Count);

        var inputs = record.Inputs;
        var next = 0;
        string? failure = null;
        void GiveInput()
        {
            var step = recorder.Step;
            while (failure == null && next < inputs.Count && inputs[next].Step == step && !recorder.Finished)
            {
                failure = Apply(game, inputs[next]);
                if (failure != null) failure = $"step {step}: {failure}";
                next++;
            }
        }
        game.BeforeStep += GiveInput;
        var frame = displayHz > 0 ? 1f / displayHz : 0f;
        var askAt = 0;
        while (!recorder.Finished && failure == null && recorder.Step <= MaxSteps)
        {
            // The caller owns the clock; it is asked now and then, not every step.
            if (overBudget != null && recorder.Step >= askAt)
            {
                askAt = recorder.Step + 256;
                if (overBudget()) return ReplayOutcome.Refused("the replay took longer than its time budget");
            }
            // Up to the next input's step, which runs as a step of its own.
            if (rests && game.Rest((next < inputs.Count ? inputs[next].Step : MaxSteps + 1) - recorder.Step) > 0)
            {
                reached?.Invoke(game, true);
                continue;
            }
            if (displayHz > 0) game.Advance(frame);
            else game.Frame(GameRuntime.StepTime);
            afterStep?.Invoke(game);
            reached?.Invoke(game, false);
        }
        game.BeforeStep -= GiveInput;
        atEnd?.Invoke(game);
        if (failure != null) return ReplayOutcome.Refused(failure);
        if (!recorder.Finished) return ReplayOutcome.Refused($"the round did not end within {MaxSteps} steps");
        if (next < inputs.Count)
        {
            return ReplayOutcome.Refused($"the record goes on after the round ended at step {recorder.Result.Steps} ({inputs[next]} at step {inputs[next].Step})");
        }
        return new ReplayOutcome(true, "", recorder.Result);
    }

    /// <summary>
    /// Whether the inputs can open the settings panel: only Esc or a tap on the settings button does, and any named
    /// button is taken for it. Keys and taps of play reach only the cards, the stock, undo, freeze and jokers.
    /// </summary>
    internal static bool CanPause(List<RecordedInput> inputs)
    {
        foreach (var input in inputs)
        {
            if (input.Code == RecordedInput.Named || input.Key == Key.Escape) return true;
        }
        return false;
    }

    /// <summary>Gives the game one recorded input as the player gave it; why it cannot be given, or null.</summary>
    internal static string? Apply(GameRuntime game, RecordedInput input)
    {
        if (input.IsKey)
        {
            if (!RoundRecorder.IsCommand(input.Key)) return $"{input} is not a key the game takes";
            game.Input.Press(input.Key);
            return null;
        }
        if (input.Code == RecordedInput.Modifiers)
        {
            game.Input.Ctrl = (input.Value & RecordedInput.CtrlBit) != 0;
            game.Input.Shift = (input.Value & RecordedInput.ShiftBit) != 0;
            game.Input.Alt = (input.Value & RecordedInput.AltBit) != 0;
            return null;
        }
        Candidates.Clear();
        Collect(game.Scene, input, Candidates);
        if (Candidates.Count == 0) return $"{input} is not there to be tapped";
        // Of several that answer to the name (a card brought back by an undo, two jokers), the pointer's pick:
        // the last joker, as the keyboard takes, and otherwise the first one not covered.
        if (input.Code == RecordedInput.Joker) Candidates.Reverse();
        foreach (var area in Candidates)
        {
            if (!TryReach(game, area, out var point)) continue;
            game.TapAt(point);
            return null;
        }
        return $"{input} is covered";
    }

    [ThreadStatic] private static List<TapArea>? _candidates;
    private static List<TapArea> Candidates => _candidates ??= new List<TapArea>(4);

    /// <summary>The live tap areas the input names.</summary>
    private static void Collect(Scene scene, RecordedInput input, List<TapArea> into)
    {
        if (input.Code == RecordedInput.Named)
        {
            var objects = scene.Objects;
            for (var i = 0; i < objects.Count; i++)
            {
                var o = objects[i];
                if (o.IsDestroyed || o.Name != input.Name || RoundRecorder.Identify(o) != RecordedInput.Named) continue;
                if (o.GetComponent<TapArea>() is { IsLive: true } a) into.Add(a);
            }
            return;
        }
        var behaviours = scene.Behaviours;
        for (var i = 0; i < behaviours.Count; i++)
        {
            var b = behaviours[i];
            if (!Names(b, input) || b.Object.IsDestroyed || !b.IsLive) continue;
            if (b.Object.GetComponent<TapArea>() is { IsLive: true } a && !into.Contains(a)) into.Add(a);
        }
    }

    private static bool Names(Behaviour b, RecordedInput input) => input.Code switch
    {
        RecordedInput.Stock => b is DealNewDeckCard,
        RecordedInput.Undo => b is UndoButton,
        RecordedInput.Freeze => b is FreezeEffect,
        RecordedInput.Joker => b is JokerCardControl,
        _ when input.IsPlace => b is CardLocation l && l.cardPosition_number == input.Code && RoundRecorder.Identify(b.Object) == input.Code,
        _ => false,
    };

    private static readonly Vector2[] Probes = [new(0, 0), new(-0.35f, -0.35f), new(0.35f, -0.35f), new(-0.35f, 0.35f), new(0.35f, 0.35f)];

    /// <summary>A point of the area on screen that a pointer reaches it at: nothing above it there.</summary>
    private static bool TryReach(GameRuntime game, TapArea area, out Vector2 point)
    {
        var scene = game.Scene;
        var scale = area.Object.WorldScale;
        var size = new Vector2(area.Size.X * scale.X, area.Size.Y * scale.Y);
        var centre = area.Object.Position + area.Offset * scale;
        foreach (var probe in Probes)
        {
            point = centre + probe * size;
            if (game.InView(point) && scene.HitTest(point) == area) return true;
        }
        point = default;
        return false;
    }

    private sealed class Quiet : ILog
    {
        public static readonly Quiet Instance = new();
        public void Log(string line) { }
    }
}
