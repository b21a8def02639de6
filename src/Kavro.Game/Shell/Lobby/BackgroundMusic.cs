using Kavro.Engine;
using Kavro.Game.Account;
using Kavro.Game.Platform;

namespace Kavro.Game.Shell.Lobby;

/// <summary>The background-music holder: the first one starts the music, later ones leave it playing.</summary>
public sealed class BackgroundMusic : Component
{
    private PlayerProfile PlayerProfile => App.Get<PlayerProfile>();
    public override void Start()
    {
        if (!PlayerProfile.MusicStarted)
        {
            PlayerProfile.MusicStarted = true;
            App.Get<ISoundPlayer>().StartMusic();
        }
        Sound.SetMusic(App, PlayerProfile.Music != "0");
    }
}
