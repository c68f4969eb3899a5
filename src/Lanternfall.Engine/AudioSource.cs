/*
 * Forwards sounds to Services.Audio and remembers whether its loop is running and at which volume,
 * so that Update sends a new volume only after Volume has changed.
 */
namespace Lanternfall.Engine;

/// <summary>Plays clips through the platform audio at its own volume; one-shots play over whatever is sounding.</summary>
public sealed class AudioSource : Behaviour
{
    private float _appliedLoopVolume = -1f;
    private bool _looping;

    public float Volume = 1f;
    /// <summary>The clip played by <see cref="Play"/>, looping.</summary>
    public string? Clip;

    public void PlayOneShot(string? clip)
    {
        if (string.IsNullOrEmpty(clip)) return;
        Services.Audio.PlayOneShot(clip, Volume);
    }

    public void Play()
    {
        if (string.IsNullOrEmpty(Clip)) return;
        Services.Audio.PlayLoop(Clip, Volume);
        _looping = true;
        _appliedLoopVolume = Volume;
    }

    public void Stop()
    {
        // Does nothing unless Play started a loop, so OnDestroy can call it in any state.
        if (!_looping || Clip == null) return;
        Services.Audio.StopLoop(Clip);
        _looping = false;
    }

    public override void Update()
    {
        if (_looping && Clip != null && _appliedLoopVolume != Volume)
        {
            Services.Audio.SetLoopVolume(Clip, Volume);
            _appliedLoopVolume = Volume;
        }
    }

    /// <summary>
    /// Tests the same condition as Update: a volume change still to be sent allows 0 steps at rest,
    /// otherwise the full number. Keep the two in line.
    /// </summary>
    public override int StepsAtRest(int most, float deltaTime) => _looping && Clip != null && _appliedLoopVolume != Volume ? 0 : most;

    public override void OnDestroy() => Stop();
}
