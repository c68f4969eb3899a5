using Lanternfall.Engine;

namespace Lanternfall.Game.Shell;

/// <summary>Esc opens the settings panel through its open button, and closes it through its close button.</summary>
public sealed class EscapeTogglesPanel : Behaviour
{
    public SceneObject? Panel;
    public SceneObject? Opener;
    /// <summary>The panel's close button; found among the panel's objects when not set.</summary>
    public SceneObject? Closer;

    public override void Update()
    {
        if (Panel == null || !Game.Input.WasCommand(Key.Escape)) return;
        if (Panel.ActiveSelf)
        {
            Closer ??= FindCloser(Panel);
            Game.Tap(Closer);
        }
        else
        {
            Game.Tap(Opener);
        }
    }

    private static SceneObject? FindCloser(SceneObject root)
    {
        foreach (var child in root.Children)
        {
            if (child.GetComponent<OpenCloseTestSettingsPanel>() is { OpenPanel: false }) return child;
            var deeper = FindCloser(child);
            if (deeper != null) return deeper;
        }
        return null;
    }
}
