using Lanternfall.Engine;

namespace Lanternfall.Game.Shell;

/// <summary>A settings-panel button that picks one look by number: stores it under its settings key and shows it in the preview.</summary>
public abstract class SkinSelectButton : Behaviour
{
    public int SkinId;
    public SpriteRenderer? SelectedCardSkin;

    /// <summary>Where the choice is kept.</summary>
    protected abstract string SettingsKey { get; }

    /// <summary>The preview picture of each choice, by number.</summary>
    protected abstract string[] Previews { get; }

    public override void Start() => Show(Services.Settings.GetInt(SettingsKey, 0));

    /// <summary>Stores this button's choice and shows it.</summary>
    protected void Choose()
    {
        Services.Settings.SetInt(SettingsKey, SkinId);
        Show(SkinId);
    }

    private void Show(int id)
    {
        var previews = Previews;
        if (SelectedCardSkin != null && id >= 0 && id < previews.Length) SelectedCardSkin.Sprite = previews[id];
    }
}
