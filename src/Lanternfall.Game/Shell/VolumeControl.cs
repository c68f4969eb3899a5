/*
 * Applies the shared mute flag every frame, so a change is heard without restarting the music,
 * which keeps playing at volume 0.
 */
using Lanternfall.Engine;
using Lanternfall.Game.State;

namespace Lanternfall.Game.Shell;

/// <summary>The background music: 0.3, or silent while muted.</summary>
public sealed class VolumeControl : Behaviour
{
    public const float MusicVolume = 0.3f;

    public AudioSource? AudioSRC;

    public override void Start()
    {
        AudioSRC = GetComponent<AudioSource>();
        if (AudioSRC == null) return;
        // Set before Play, so a muted start is silent from the beginning.
        AudioSRC.Volume = StaticValues.AudioMuted ? 0f : MusicVolume;
        AudioSRC.Play();
    }

    public override void Update()
    {
        if (AudioSRC != null) AudioSRC.Volume = StaticValues.AudioMuted ? 0f : MusicVolume;
    }
}
