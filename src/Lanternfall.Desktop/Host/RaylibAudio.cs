using Lanternfall.Desktop.Audio;
using Lanternfall.Engine;
using Raylib_cs;

namespace Lanternfall.Desktop.Host;

/// <summary>
/// The game's sound through Raylib. Clips are synthesized at start-up; each has a few aliases so one-shots overlap.
/// Without an audio device (a virtual screen, a server) it stays silent and says so once.
/// </summary>
public sealed class RaylibAudio : IAudio, IDisposable
{
    private const int Voices = 4;
    private readonly Dictionary<string, Sound[]> _clips = new();
    private readonly Dictionary<string, int> _nextVoice = new();
    private readonly ILog _log;
    private Music? _music;
    private byte[]? _musicBytes;
    private Task<byte[]>? _musicBuild;
    private float _musicVolume;
    private bool _musicWanted;

    public RaylibAudio(ILog log)
    {
        _log = log;
        Raylib.InitAudioDevice();
        Ready = Raylib.IsAudioDeviceReady();
        if (!Ready)
        {
            _log.Log("No audio device: the game runs silently.");
            return;
        }
        foreach (var name in SoundSynth.ClipNames)
        {
            var wave = Raylib.LoadWaveFromMemory(".wav", SoundSynth.Wav(name));
            var sound = Raylib.LoadSoundFromWave(wave);
            Raylib.UnloadWave(wave);
            var voices = new Sound[Voices];
            voices[0] = sound;
            for (var i = 1; i < Voices; i++) voices[i] = Raylib.LoadSoundAlias(sound);
            _clips[name] = voices;
            _nextVoice[name] = 0;
        }
        // The music takes a moment to synthesize: build it off the frame thread.
        _musicBuild = Task.Run(SoundSynth.MusicWav);
    }

    public bool Ready { get; }

    public void PlayOneShot(string clip, float volume)
    {
        if (!Ready || !_clips.TryGetValue(clip, out var voices)) return;
        var i = _nextVoice[clip];
        _nextVoice[clip] = (i + 1) % voices.Length;
        Raylib.SetSoundVolume(voices[i], volume);
        Raylib.PlaySound(voices[i]);
    }

    public void PlayLoop(string clip, float volume)
    {
        _musicWanted = true;
        _musicVolume = volume;
        if (_music is Music m)
        {
            Raylib.SetMusicVolume(m, volume);
            if (!Raylib.IsMusicStreamPlaying(m)) Raylib.PlayMusicStream(m);
        }
    }

    public void SetLoopVolume(string clip, float volume)
    {
        _musicVolume = volume;
        if (_music is Music m) Raylib.SetMusicVolume(m, volume);
    }

    public void StopLoop(string clip)
    {
        _musicWanted = false;
        if (_music is Music m) Raylib.StopMusicStream(m);
    }

    /// <summary>Feeds the music stream; called once a frame.</summary>
    public void Update()
    {
        if (!Ready) return;
        if (_music == null && _musicBuild is { IsCompleted: true })
        {
            if (_musicBuild.IsCompletedSuccessfully)
            {
                // The stream reads from this buffer for as long as it plays, so it is kept.
                _musicBytes = _musicBuild.Result;
                var m = Raylib.LoadMusicStreamFromMemory(".wav", _musicBytes);
                m.Looping = true;
                _music = m;
                if (_musicWanted) PlayLoop("music", _musicVolume);
            }
            else
            {
                _log.Log("Music could not be made; the game plays without it.");
            }
            _musicBuild = null;
        }
        if (_music is Music music) Raylib.UpdateMusicStream(music);
    }

    public void Dispose()
    {
        if (!Ready) return;
        if (_music is Music m) Raylib.UnloadMusicStream(m);
        foreach (var voices in _clips.Values)
        {
            for (var i = 1; i < voices.Length; i++) Raylib.UnloadSoundAlias(voices[i]);
            Raylib.UnloadSound(voices[0]);
        }
        Raylib.CloseAudioDevice();
    }
}
