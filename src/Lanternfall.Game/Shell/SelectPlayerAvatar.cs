/*
 * Buttons and displays are linked only by the stored avatar id: a tap writes it, and an instance
 * with isPlayerAvatar reads it again every frame. Without a stored id, avatar 0 is shown.
 */
using Lanternfall.Engine;

namespace Lanternfall.Game.Shell;

/// <summary>An avatar button (stores "AvatarId"), or with <see cref="isPlayerAvatar"/> a display that follows the choice.</summary>
public sealed class SelectPlayerAvatar : Behaviour
{
    public int AvatarId;
    public SpriteRenderer? SelectedAvatar;
    public string[] Avatar_sprites = ["ui/avatar_0", "ui/avatar_1", "ui/avatar_2"];
    public bool isPlayerAvatar;

    public override void Start() => Show(Services.Settings.GetInt(SettingsKeys.AvatarId, 0));

    public override void Update()
    {
        if (isPlayerAvatar) Show(Services.Settings.GetInt(SettingsKeys.AvatarId, 0));
    }

    public override void OnTap() => SetAvatarSprite();

    public void SetAvatarSprite()
    {
        Services.Settings.SetInt(SettingsKeys.AvatarId, AvatarId);
        Show(AvatarId);
    }

    private void Show(int id)
    {
        // An id outside the array keeps the current picture: with the three default sprites, 0 to
        // 2 are drawn and 3 is ignored.
        if (SelectedAvatar != null && id >= 0 && id < Avatar_sprites.Length) SelectedAvatar.Sprite = Avatar_sprites[id];
    }
}
