namespace Lanternfall.Engine;

/// <summary>Sound output. One-shots play over whatever is sounding; a loop plays until stopped.</summary>
public interface IAudio
{
    void PlayOneShot(string clip, float volume);
    void PlayLoop(string clip, float volume);
    void SetLoopVolume(string clip, float volume);
    void StopLoop(string clip);
}
