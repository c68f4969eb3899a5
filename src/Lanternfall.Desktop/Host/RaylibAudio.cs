using Lanternfall.Audio;
using Lanternfall.Engine;
using Raylib_cs;

namespace Lanternfall.Desktop.Host;

/// <summary>
/// The game's sound through Raylib. Clips are synthesized at start-up; each has a few aliases so one-shots overlap.
/// The one loop, "music", streams from its cache file, so Raylib never reads memory the garbage collector may move.
/// Without an audio device (a virtual screen, a server) it stays silent and says so once.
/// </summary>
public sealed class RaylibAudio : IAudio, IDisposable
{
    public const string MusicClip = "music";
    private const int Voices = 4;
    private readonly Dictionary<string, Sound[]> _clips = new();
    private readonly Dictionary<string, int> _nextVoice = new();
    private readonly ILog _log;
    private Music? _music;
    private Task<string?>? _musicFile;
    private float _musicVolume = 1f;
    private bool _musicWanted;

    /// <param name="musicFile">The music's WAV file once made (see <see cref="MusicCache"/>); null makes none.</param>
    /// <param name="openNow">False leaves the device closed until <see cref="Open"/>: the game opens it after its first frame.</param>
    /// <param name="clips">The effect clips' WAV files, made on a worker beforehand; null makes them on opening.</param>
    public RaylibAudio(ILog log, Task<string?>? musicFile, bool openNow = true, Task<Dictionary<string, byte[]>>? clips = null)
    {
        _log = log;
        _musicFile = musicFile;
        _clipFiles = clips;
        if (openNow) Open();
    }

    private readonly Task<Dictionary<string, byte[]>>? _clipFiles;
    private bool _opened;

    /// <summary>
    /// Opens the audio device and loads the clips, once. Until then the game is silent and a music it asked for
    /// waits; the device takes a good part of the first frame's time to open, so the game opens it after that frame.
    /// </summary>
    public void Open()
    {
        if (_opened) return;
        _opened = true;
        Raylib.InitAudioDevice();
        Ready = Raylib.IsAudioDeviceReady();
        if (!Ready)
        {
            _log.Log("No audio device: the game runs silently.");
            return;
        }
        var made = _clipFiles is { } clips && clips.Wait(TimeSpan.FromSeconds(10)) ? clips.Result : null;
        foreach (var name in SoundSynth.ClipNames)
        {
            var wave = Raylib.LoadWaveFromMemory(".wav", made != null && made.TryGetValue(name, out var wav) ? wav : SoundSynth.Wav(name));
            var sound = Raylib.LoadSoundFromWave(wave);
            Raylib.UnloadWave(wave);
            var voices = new Sound[Voices];
            voices[0] = sound;
            for (var i = 1; i < Voices; i++) voices[i] = Raylib.LoadSoundAlias(sound);
            _clips[name] = voices;
            _nextVoice[name] = 0;
        }
    }

    /// <summary>The effect clips' WAV files, made on a worker so opening the device has only loading left to do.</summary>
    public static Task<Dictionary<string, byte[]>> MakeClips() => Task.Run(() => SoundSynth.ClipNames.ToDictionary(n => n, SoundSynth.Wav));

    public bool Ready { get; private set; }

    /// <summary>The music is being made or loaded: <see cref="Update"/> must keep being called to pick it up.</summary>
    public bool Loading => Ready && _musicFile != null;

    /// <summary>The music plays from its stream, which <see cref="Update"/> must keep feeding.</summary>
    public bool Streaming => _music is Music m && Raylib.IsMusicStreamPlaying(m);

    /// <summary>How far into the loop the music is, in seconds; 0 while it is not streaming.</summary>
    public float MusicSeconds => _music is Music m && Raylib.IsMusicStreamPlaying(m) ? Raylib.GetMusicTimePlayed(m) : 0f;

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
        if (clip != MusicClip) return;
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
        if (clip != MusicClip) return;
        _musicVolume = volume;
        if (_music is Music m) Raylib.SetMusicVolume(m, volume);
    }

    public void StopLoop(string clip)
    {
        if (clip != MusicClip) return;
        _musicWanted = false;
        if (_music is Music m) Raylib.StopMusicStream(m);
    }

    /// <summary>Feeds the music stream; called once a frame.</summary>
    public void Update()
    {
        if (!Ready) return;
        if (_music == null && _musicFile is { IsCompleted: true })
        {
            var file = _musicFile.IsCompletedSuccessfully ? _musicFile.Result : null;
            var m = file != null ? Raylib.LoadMusicStream(file) : default;
            if (file != null && Raylib.IsMusicValid(m))
            {
                m.Looping = true;
                _music = m;
                if (_musicWanted) PlayLoop(MusicClip, _musicVolume);
            }
            else
            {
                _log.Log("Music could not be made; the game plays without it.");
            }
            _musicFile = null;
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
