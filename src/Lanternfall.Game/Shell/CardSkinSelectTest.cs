using Lanternfall.Engine;

namespace Lanternfall.Game.Shell;

/// <summary>A card-design button: stores its design under "SkinId" and shows it in the preview.</summary>
public sealed class CardSkinSelectTest : Behaviour
{
    public int SkinId;
    public SpriteRenderer? SelectedCardSkin;
    public string[] CardSkins = new string[3];

    public override void Start() => Show(Services.Settings.GetInt(SettingsKeys.SkinId, 0));

    public override void OnTap() => SetCardSkin();

    public void SetCardSkin()
    {
        Services.Settings.SetInt(SettingsKeys.SkinId, SkinId);
        Show(SkinId);
    }

    private void Show(int id)
    {
        if (SelectedCardSkin != null && id >= 0 && id < CardSkins.Length) SelectedCardSkin.Sprite = CardSkins[id];
    }
}
