using Lanternfall.Engine;

namespace Lanternfall.Game.Play;

/// <summary>Shows the whole seconds a running freeze has left, on the covered freeze button.</summary>
public sealed class FreezeCountdown : Behaviour
{
    public TextLabel? SecondsText;

    private TimeControl? _clock;
    private readonly NumberText _shown = new();

    public override void Start() => _clock = FindObjectOfType<TimeControl>();

    public override void Update()
    {
        if (_clock != null) _shown.Show(SecondsText, (int)MathF.Ceiling(_clock.freezeTimer));
    }

    // While a freeze counts down its seconds change under it: only a still clock is rest.
    public override int StepsAtRest(int most, float deltaTime) =>
        _clock == null || (!_clock.freezeActive && _shown.Shows(SecondsText, (int)MathF.Ceiling(_clock.freezeTimer))) ? most : 0;
}
