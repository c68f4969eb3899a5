using Lanternfall.Engine;
using Lanternfall.Game.State;

namespace Lanternfall.Game.Shell;

/// <summary>Mutes and unmutes all sound until the program ends; the button is drawn faint while muted.</summary>
public sealed class MuteButton : Behaviour
{
    public SpriteRenderer? MuteButton_sprite;
    public bool isMuted;
    /// <summary>The pictures for sound on and off.</summary>
    public string SoundOnSprite = "ui/icon_sound_on";
    public string SoundOffSprite = "ui/icon_sound_off";

    public override void Start()
    {
        MuteButton_sprite ??= GetComponent<SpriteRenderer>();
        isMuted = StaticValues.AudioMuted;
        Show();
    }

    public override void OnTap()
    {
        isMuted = !isMuted;
        StaticValues.AudioMuted = isMuted;
        Show();
    }

    private void Show()
    {
        if (MuteButton_sprite == null) return;
        MuteButton_sprite.Color = Color.White.WithAlpha(isMuted ? 0.3f : 1f);
        MuteButton_sprite.Sprite = isMuted ? SoundOffSprite : SoundOnSprite;
    }
}
