using Lanternfall.Engine;
using Lanternfall.Game.Scenes;

namespace Lanternfall.Game.Replay;

/// <summary>
/// Plays a recorded round on screen in the real game scene: before every step it gives the round that step's
/// recorded input, as the verification does, and nothing of the player's. The player's taps land on a blocker and
/// the player's keys steer the watch only (Space the speed, Esc the way out). At double speed each frame runs two
/// steps. While the round is watched the player's own services sit out (nothing of it is paid, spent, sent or
/// asked for), and leaving puts the shared game state back as it was.
/// </summary>
public sealed class RoundWatch : Behaviour
{
    public InputRecord Record = new();
    public RoundResult Verified;
    public string ReturnScene = SceneNames.MyRounds;
    /// <summary>Steps per frame: 1 or 2.</summary>
    public int Speed = 1;
    public TextLabel? SpeedLabel;
    public TextLabel? StatusLabel;
    /// <summary>Shown in the result panel when the round is over, in place of the buttons that lead on with playing.</summary>
    public SceneObject? EndButton;
    public readonly List<SceneObject> PlayOnlyButtons = new();
    /// <summary>The watch's own tap areas (its blocker and buttons): out of the way while the round takes its input.</summary>
    public readonly List<TapArea> OwnAreas = new();
    /// <summary>The shared game state and the live persistent objects from before the watch, put back when it ends.</summary>
    public SharedStateSnapshot? SavedState;
    public readonly List<SceneObject> Suspended = new();

    public RoundRecorder? Recorder;
    public bool Ended;
    /// <summary>Whether the round ended on the result the server verified; meaningful once <see cref="Ended"/>.</summary>
    public bool MatchesVerified;
    public string Failure = "";

    private int _next;
    private int _held;
    private bool _inner;
    private bool _leaving;

    public override void Start()
    {
        Recorder = FindObjectOfType<RoundRecorder>();
        Game.BeforeStep += BeforeStep;
        ShowSpeed();
    }

    public void ToggleSpeed()
    {
        Speed = Speed == 1 ? 2 : 1;
        ShowSpeed();
    }

    public void Leave()
    {
        if (_leaving) return;
        _leaving = true;
        Game.Scenes.Load(ReturnScene);
    }

    private void BeforeStep()
    {
        if (_inner)
        {
            Feed();
            return;
        }
        // The player's keys are the watch's, never the round's.
        var input = Game.Input;
        var leave = input.WasCommand(Key.Escape);
        var speed = input.WasCommand(Key.Space);
        input.DropPresses();
        if (leave) Leave();
        if (speed) ToggleSpeed();
        if (Speed == 2 && !_leaving)
        {
            _inner = true;
            Game.Frame(GameRuntime.StepTime);
            _inner = false;
        }
        Feed();
    }

    /// <summary>This step's recorded input, given just before the step as the verification gives it.</summary>
    private void Feed()
    {
        SetOwnAreas(false);
        if (Recorder == null || Recorder.Finished || Failure.Length > 0) return;
        var inputs = Record.Inputs;
        var step = Recorder.Step;
        while (_next < inputs.Count && inputs[_next].Step < step) _next++;
        while (_next < inputs.Count && inputs[_next].Step == step && Failure.Length == 0)
        {
            var input = inputs[_next++];
            if (input.Code == RecordedInput.Modifiers) _held = input.Value;
            var failure = RoundReplay.Apply(Game, input);
            if (failure != null) Failure = $"step {step}: {failure}";
        }
        // The host reads the player's modifier keys each turn; the round holds the recorded ones.
        Game.Input.Ctrl = (_held & RecordedInput.CtrlBit) != 0;
        Game.Input.Shift = (_held & RecordedInput.ShiftBit) != 0;
        Game.Input.Alt = (_held & RecordedInput.AltBit) != 0;
    }

    public override void Update()
    {
        // The step is over: the player's pointer meets the blocker and the watch's buttons again.
        SetOwnAreas(true);
        if (Ended || Recorder == null) return;
        if (Failure.Length > 0)
        {
            Ended = true;
            Show("This record went off course: " + Failure, SceneParts.ErrorRed);
            return;
        }
        if (!Recorder.Finished) return;
        Ended = true;
        foreach (var button in PlayOnlyButtons) button.SetActive(false);
        EndButton?.SetActive(true);
        MatchesVerified = Recorder.Result.ShowsSameAs(Verified);
        Show(MatchesVerified ? "Replay over: as verified" : "Replay over: not as verified", MatchesVerified ? SceneKit.Gold : SceneParts.ErrorRed);
    }

    private void Show(string text, Color colour)
    {
        if (StatusLabel == null) return;
        StatusLabel.Text = text;
        StatusLabel.Color = colour;
    }

    private void ShowSpeed()
    {
        if (SpeedLabel != null) SpeedLabel.Text = Speed == 1 ? "Speed 1×" : "Speed 2×";
    }

    private void SetOwnAreas(bool on)
    {
        foreach (var area in OwnAreas) area.Enabled = on;
    }

    public override void OnDestroy()
    {
        Game.BeforeStep -= BeforeStep;
        SavedState?.Restore();
        SavedState = null;
        foreach (var o in Suspended)
        {
            if (!o.IsDestroyed) o.SetActive(true);
        }
        Suspended.Clear();
    }
}
