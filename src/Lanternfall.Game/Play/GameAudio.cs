/*
 * Plays named clips through the AudioSource on the same object. Each public Play method passes its
 * clip name to the private Play, which sets the volume from the mute flag and then fires the clip.
 * Without an AudioSource the calls do nothing.
 */
using Lanternfall.Engine;
using Lanternfall.Game.State;

namespace Lanternfall.Game.Play;

/// <summary>The scene's sound effects, each a one-shot over whatever is playing; muting takes effect from the next effect.</summary>
public sealed class GameAudio : Behaviour
{
    /// <summary>
    /// Holds only from Start until the first effect, since CheckAudioVolume then sets EffectVolume,
    /// or zero when muted.
    /// </summary>
    public const float StartVolume = 0.5f;
    public const float EffectVolume = 0.25f;

    public AudioSource? audioSource;
    public string cardTouch_sound = "cardTouch";
    public string combo_sound = "combo";
    public string towerCleared_sound = "towerCleared";
    public string roundComplete_sound = "roundComplete";
    public string buttonPress_sound = "buttonPress";
    public string lockCards_sound = "lockCards";

    public override void Start()
    {
        audioSource = GetComponent<AudioSource>();
        if (audioSource != null) audioSource.Volume = StaticValues.AudioMuted ? 0f : StartVolume;
    }

    public void CheckAudioVolume()
    {
        if (audioSource != null) audioSource.Volume = StaticValues.AudioMuted ? 0f : EffectVolume;
    }

    public void PlayCardTouchedSound() => Play(cardTouch_sound);
    public void PlayComboSound() => Play(combo_sound);
    public void PlayTowerClearedSound() => Play(towerCleared_sound);
    public void PlayRoundCompleteSound() => Play(roundComplete_sound);
    public void PlayButtonPressSound() => Play(buttonPress_sound);
    public void PlayCardLocksSound() => Play(lockCards_sound);

    private void Play(string clip)
    {
        // Set before each clip, so a change of the mute flag needs no notice to this object.
        CheckAudioVolume();
        audioSource?.PlayOneShot(clip);
    }
}
