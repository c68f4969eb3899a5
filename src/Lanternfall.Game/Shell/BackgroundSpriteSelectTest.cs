using Lanternfall.Engine;

namespace Lanternfall.Game.Shell;

/// <summary>A table-background button: stores its background under "BackgroundSkinId" and shows it in the preview.</summary>
public sealed class BackgroundSpriteSelectTest : Behaviour
{
    public int SkinId;
    public SpriteRenderer? SelectedCardSkin;
    public string[] BackgroundSkins = new string[2];

    public override void Start() => Show(Services.Settings.GetInt(SettingsKeys.BackgroundSkinId, 0));

    public override void OnTap() => SetBackgroundSkin();

    public void SetBackgroundSkin()
    {
        Services.Settings.SetInt(SettingsKeys.BackgroundSkinId, SkinId);
        Show(SkinId);
        // The table in play follows the choice at once.
        FindObjectOfType<Board.CardSprites>()?.SetBackground();
    }

    private void Show(int id)
    {
        if (SelectedCardSkin != null && id >= 0 && id < BackgroundSkins.Length) SelectedCardSkin.Sprite = BackgroundSkins[id];
    }
}
