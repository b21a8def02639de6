using System.Runtime.InteropServices;
using Kavro.Game.Platform;
using Raylib_cs;

namespace Kavro.Desktop.Audio;

/// <summary>
/// The synthesized clips and music through raylib's audio device. With no device the game runs
/// silently: every call is then a no-op, and the log says so once.
/// </summary>
public sealed unsafe class RaylibSound : ISoundPlayer, IDisposable
{
    private const int Voices = 3;
    private readonly Dictionary<string, Sound[]> _clips = new();
    private readonly Dictionary<string, int> _next = new();
    private readonly Action<string> _log;
    private readonly Task _init;
    private Task<byte[]>? _musicWav;
    private Music _music;
    private byte* _musicData;
    private bool _musicLoaded, _musicWanted, _musicOn = true;

    /// <summary>Opens the audio device and makes the clips on a worker, so the window opens meanwhile; clips asked for before then are skipped.</summary>
    public RaylibSound(Action<string> log)
    {
        _log = log;
        _init = Task.Run(Init);
    }

    private void Init()
    {
        QuietAlsa();
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            _log("sound: no audio device; the game runs silently");
            return;
        }
        // The tune takes longest to make; it is made off the frame thread and starts when ready.
        _musicWav = Task.Run(() => Synth.Wav(Synth.Music()));
        foreach (var name in Synth.ClipNames)
        {
            var wav = Synth.Wav(Synth.Clip(name));
            Wave wave;
            fixed (byte* p = wav)
            {
                var ext = ".wav"u8;
                fixed (byte* e = ext) wave = Raylib.LoadWaveFromMemory((sbyte*)e, p, wav.Length);
            }
            var first = Raylib.LoadSoundFromWave(wave);
            Raylib.UnloadWave(wave);
            var voices = new Sound[Voices];
            voices[0] = first;
            for (var i = 1; i < Voices; i++) voices[i] = Raylib.LoadSoundAlias(first);
            _clips[name] = voices;
        }
        _device = true;
    }

    private volatile bool _device;

    /// <summary>True once the device is open and the clips are made.</summary>
    public bool Ready => _init.IsCompleted && _device;
    public int ClipCount => _clips.Count;

    public void Play(string clip)
    {
        if (!Ready) return;
        if (!_clips.TryGetValue(clip, out var voices))
        {
            _log($"sound: no clip named '{clip}'");
            return;
        }
        var i = _next.GetValueOrDefault(clip);
        _next[clip] = (i + 1) % Voices;
        Raylib.SetSoundVolume(voices[i], _effectsVolume);
        Raylib.PlaySound(voices[i]);
    }

    public void StartMusic() => _musicWanted = true;

    // ALSA prints a page of errors to the terminal when a machine has no sound card; the game says
    // it once in its own words instead.
    [DllImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    private static extern int SetAlsaErrorHandler(delegate* unmanaged<nint, int, nint, int, nint, void> handler);

    [UnmanagedCallersOnly]
    private static void IgnoreAlsa(nint file, int line, nint function, int err, nint format) { }

    private static void QuietAlsa()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { SetAlsaErrorHandler(&IgnoreAlsa); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    public void SetMusicOn(bool on)
    {
        _musicOn = on;
        if (_musicLoaded) Raylib.SetMusicVolume(_music, MusicVolume);
    }

    // The music sits under the effects: 0.32 at full volume.
    private float _effectsVolume = 1, _musicVolume = 1;
    private float MusicVolume => _musicOn ? 0.32f * _musicVolume : 0f;

    public void SetVolumes(float effects, float music)
    {
        _effectsVolume = Math.Clamp(effects, 0, 1);
        _musicVolume = Math.Clamp(music, 0, 1);
        if (_musicLoaded) Raylib.SetMusicVolume(_music, MusicVolume);
    }

    /// <summary>Called once a frame: keeps the music's buffers filled.</summary>
    public void Update()
    {
        if (!Ready || !_musicWanted) return;
        if (!_musicLoaded)
        {
            if (_musicWav is not { IsCompletedSuccessfully: true }) return;
            var wav = _musicWav.Result;
            // The stream reads its file as it plays, so the bytes live outside the managed heap.
            _musicData = (byte*)NativeMemory.Alloc((nuint)wav.Length);
            Marshal.Copy(wav, 0, (nint)_musicData, wav.Length);
            var ext = ".wav"u8;
            fixed (byte* e = ext) _music = Raylib.LoadMusicStreamFromMemory((sbyte*)e, _musicData, wav.Length);
            _music.Looping = true;
            _musicLoaded = true;
            Raylib.SetMusicVolume(_music, MusicVolume);
            Raylib.PlayMusicStream(_music);
        }
        Raylib.UpdateMusicStream(_music);
    }

    public void Dispose()
    {
        try { _init.Wait(); } catch (AggregateException) { }
        if (!Ready) return;
        if (_musicLoaded)
        {
            Raylib.UnloadMusicStream(_music);
            NativeMemory.Free(_musicData);
            _musicLoaded = false;
        }
        foreach (var voices in _clips.Values)
        {
            for (var i = 1; i < voices.Length; i++) Raylib.UnloadSoundAlias(voices[i]);
            Raylib.UnloadSound(voices[0]);
        }
        _clips.Clear();
        Raylib.CloseAudioDevice();
    }
}
