using Kavro.Engine;
using Kavro.Game.Account;
using Kavro.Game.Platform;

namespace Kavro.Game.Shell.Lobby;

/// <summary>Where the settings meet the sound player.</summary>
public static class Sound
{
    public static void SetEffects(App app, bool on) => app.Get<PlayerProfile>().SoundOn = on;

    /// <summary>Music off silences the one music of the app; on lets it be heard again.</summary>
    public static void SetMusic(App app, bool on)
    {
        app.Get<PlayerProfile>().MusicOn = on;
        app.Get<ISoundPlayer>().SetMusicOn(on);
    }
}
