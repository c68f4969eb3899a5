using Lanternfall.Engine;

namespace Lanternfall.Game.Shell;

/// <summary>A frame that sits on the option a stored setting currently names, and follows it when it changes.</summary>
public sealed class ChoiceMark : Behaviour
{
    public string SettingKey = "";
    public SceneObject[] Options = [];

    public override void Update()
    {
        var chosen = Services.Settings.GetInt(SettingKey, 0);
        if (chosen < 0 || chosen >= Options.Length) return;
        var at = Options[chosen].Position;
        if (Object.Position != at) Object.Position = at;
    }
}
