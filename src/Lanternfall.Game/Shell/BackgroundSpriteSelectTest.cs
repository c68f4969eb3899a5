namespace Lanternfall.Game.Shell;

/// <summary>A table-background button: stores its background under "BackgroundSkinId" and shows it in the preview.</summary>
public sealed class BackgroundSpriteSelectTest : SkinSelectButton
{
    public string[] BackgroundSkins = new string[2];

    protected override string SettingsKey => SettingsKeys.BackgroundSkinId;
    protected override string[] Previews => BackgroundSkins;

    public override void OnTap() => SetBackgroundSkin();

    public void SetBackgroundSkin()
    {
        Choose();
        // The table in play follows the choice at once.
        FindObjectOfType<Board.CardSprites>()?.SetBackground();
    }
}
