namespace Lanternfall.Game.Shell;

/// <summary>A card-design button: stores its design under "SkinId" and shows it in the preview.</summary>
public sealed class CardSkinSelectTest : SkinSelectButton
{
    public string[] CardSkins = new string[3];

    protected override string SettingsKey => SettingsKeys.SkinId;
    protected override string[] Previews => CardSkins;

    public override void OnTap() => SetCardSkin();

    public void SetCardSkin()
    {
        Choose();
        // The cards in play follow the choice at once, as the table does.
        FindObjectOfType<Board.CardSprites>()?.ApplyStoredSkin();
        FindObjectOfType<Play.DeckOfCards>()?.ShowBacks();
    }
}
