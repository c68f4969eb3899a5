using Lanternfall.Engine;

namespace Lanternfall.Game.Shell;

/// <summary>
/// Esc closes the topmost open panel through its close button; with no panel open it taps the settings button.
/// Both are taps like a click, so whatever covers a button also covers Esc.
/// </summary>
public sealed class EscapeTogglesPanel : Behaviour
{
    public SceneObject? Opener;

    private readonly List<ClosesOnEscape> _closers = new();

    public override void Update()
    {
        if (!Game.Input.WasCommand(Key.Escape)) return;
        var closer = TopmostCloser();
        if (closer != null) Game.Tap(closer);
        else Game.Tap(Opener);
    }

    public override int StepsAtRest(int most, float deltaTime) => Game.Input.WasCommand(Key.Escape) ? 0 : most;

    private SceneObject? TopmostCloser()
    {
        _closers.Clear();
        Scene.FindObjectsOfType(_closers);
        SceneObject? best = null;
        var bestLayer = int.MinValue;
        foreach (var c in _closers)
        {
            var area = c.GetComponent<TapArea>();
            if (area == null || !area.IsLive || area.EffectiveLayer <= bestLayer) continue;
            best = c.Object;
            bestLayer = area.EffectiveLayer;
        }
        return best;
    }
}
