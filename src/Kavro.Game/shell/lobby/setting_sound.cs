using Kavro.Engine;
using Kavro.Game.Account;
using Kavro.Game.Platform;

namespace Kavro.Game.Shell.Lobby;

/// <summary>The settings panel's sound and music toggles; the choice is stored.</summary>
public sealed class setting_sound : Component
{
    private player_data player_data => App.Get<player_data>();
    public Button on_music = null!, off_music = null!, on_sound = null!, off_sound = null!;

    public override void Start()
    {
        // A screen opened without the start screen (the entry page by --screen) has no choice read yet: the stored one, else on.
        var store = App.Get<ISettingsStore>();
        if (player_data.sound == "") player_data.sound = store.GetString("sound") is { Length: > 0 } effects ? effects : "1";
        if (player_data.music == "") player_data.music = store.GetString("music") is { Length: > 0 } music ? music : "1";
        Sound.SetEffects(App, player_data.sound == "1");
        Sound.SetMusic(App, player_data.music == "1");
        Icons();
    }

    public void sound_control()
    {
        var value = player_data.sound == "1" ? "0" : "1";
        App.Get<ISettingsStore>().SetString("sound", value);
        player_data.sound = value;
        Sound.SetEffects(App, value == "1");
        Icons();
    }

    public void music_control()
    {
        var value = player_data.music == "1" ? "0" : "1";
        App.Get<ISettingsStore>().SetString("music", value);
        player_data.music = value;
        Sound.SetMusic(App, value == "1");
        Icons();
    }

    private void Icons()
    {
        on_sound.SetActive(player_data.sound == "1");
        off_sound.SetActive(player_data.sound != "1");
        on_music.SetActive(player_data.music == "1");
        off_music.SetActive(player_data.music != "1");
    }
}

/// <summary>The background-music holder: the first one starts the music, later ones leave it playing.</summary>
public sealed class back_sound : Component
{
    private player_data player_data => App.Get<player_data>();
    public override void Start()
    {
        if (!player_data.music_started)
        {
            player_data.music_started = true;
            App.Get<ISoundPlayer>().StartMusic();
        }
        Sound.SetMusic(App, player_data.music != "0");
    }
}

/// <summary>Where the settings meet the sound player.</summary>
public static class Sound
{
    public static void SetEffects(App app, bool on) => app.Get<player_data>().sound_b = on;

    /// <summary>Music off silences the one music of the app; on lets it be heard again.</summary>
    public static void SetMusic(App app, bool on)
    {
        app.Get<player_data>().music_b = on;
        app.Get<ISoundPlayer>().SetMusicOn(on);
    }
}
