/*
 * Keeps the sound and music choices as "1" for on in three places that must agree: the settings
 * store, the player profile and the sound player's state reached through Sound. Start fills the
 * profile and applies it, and each toggle then updates all three before Icons redraws the buttons.
 */
using Kavro.Engine;
using Kavro.Game.Account;
using Kavro.Game.Platform;

namespace Kavro.Game.Shell.Lobby;

/// <summary>The settings panel's sound and music toggles; the choice is stored.</summary>
public sealed class SoundSettings : Component
{
    private PlayerProfile PlayerProfile => App.Get<PlayerProfile>();
    [NodeName("on_music")] public Button OnMusic = null!;
    [NodeName("off_music")] public Button OffMusic = null!;
    [NodeName("on_sound")] public Button OnSound = null!;
    [NodeName("off_sound")] public Button OffSound = null!;

    public override void Start()
    {
        // A screen opened without the start screen (the entry page by --screen) has no choice read yet: the stored one, else on.
        var store = App.Get<ISettingsStore>();
        // A choice already in the profile wins over the stored one; the fallback "1" is not
        // written to the store.
        if (PlayerProfile.Sound == "") PlayerProfile.Sound = store.GetString("sound") is { Length: > 0 } effects ? effects : "1";
        if (PlayerProfile.Music == "") PlayerProfile.Music = store.GetString("music") is { Length: > 0 } music ? music : "1";
        Sound.SetEffects(App, PlayerProfile.Sound == "1");
        Sound.SetMusic(App, PlayerProfile.Music == "1");
        Icons();
    }

    public void SoundControl()
    {
        // Anything other than "1" counts as off, so the first press on such a value turns sound
        // on.
        var value = PlayerProfile.Sound == "1" ? "0" : "1";
        App.Get<ISettingsStore>().SetString("sound", value);
        PlayerProfile.Sound = value;
        Sound.SetEffects(App, value == "1");
        Icons();
    }

    public void MusicControl()
    {
        var value = PlayerProfile.Music == "1" ? "0" : "1";
        App.Get<ISettingsStore>().SetString("music", value);
        PlayerProfile.Music = value;
        Sound.SetMusic(App, value == "1");
        Icons();
    }

    private void Icons()
    {
        // Opposite tests leave exactly one button of each pair active.
        OnSound.SetActive(PlayerProfile.Sound == "1");
        OffSound.SetActive(PlayerProfile.Sound != "1");
        OnMusic.SetActive(PlayerProfile.Music == "1");
        OffMusic.SetActive(PlayerProfile.Music != "1");
    }
}
