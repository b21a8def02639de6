using Kavro.Engine;

namespace Kavro.Game.Platform;

/// <summary>
/// How loud the sound effects and the music play, in steps from 0 to <see cref="Steps"/>, beside
/// their on/off switches (off stays off whatever the level). Kept in the stored settings, and kept
/// when the player signs out, like the accessibility choices.
/// </summary>
public sealed class SoundLevels
{
    public const string EffectsKey = "sound_volume", MusicKey = "music_volume";
    public const int Steps = 10;

    private readonly App _app;
    private readonly IKeyValueStore _store;

    public SoundLevels(App app, IKeyValueStore store)
    {
        _app = app;
        _store = store;
        Reload();
    }

    public int Effects { get; private set; }
    public int Music { get; private set; }

    public void Reload()
    {
        Effects = Read(EffectsKey);
        Music = Read(MusicKey);
        Apply();
    }

    // Nothing stored (or a value out of the steps) is full volume.
    private int Read(string key) => _store.GetInt(key, -1) is var v and >= 0 and <= Steps ? v : Steps;

    public void SetEffects(int level)
    {
        Effects = Math.Clamp(level, 0, Steps);
        _store.SetInt(EffectsKey, Effects);
        Apply();
    }

    public void SetMusic(int level)
    {
        Music = Math.Clamp(level, 0, Steps);
        _store.SetInt(MusicKey, Music);
        Apply();
    }

    /// <summary>Writes the levels in memory back (after the store was emptied).</summary>
    public void StoreAgain()
    {
        if (Effects != Steps) SetEffects(Effects);
        if (Music != Steps) SetMusic(Music);
    }

    /// <summary>A level in words, for the slider and a screen reader's sake: "70%".</summary>
    public static string Caption(int level) => $"{level * 100 / Steps}%";

    private void Apply() => _app.TryGet<ISoundPlayer>()?.SetVolumes(Effects / (float)Steps, Music / (float)Steps);
}
