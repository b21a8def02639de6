using Kavro.Engine;
using Kavro.Game.Platform;

namespace Kavro.Game.Audio;

/// <summary>
/// The sound effects of a screen. Each operation plays its clip once while effects are on;
/// several may overlap. The clips come from the platform's sound player.
/// </summary>
public sealed class SoundEffects : Component
{
    private Account.PlayerProfile Settings => App.Get<Account.PlayerProfile>();

    // Clip names of the ten effects.
    public readonly string Click = "clik", Move = "move", Cut = "cut", Six = "six", Home = "home",
        Win = "win", Lose = "lose", Roll = "rool", PopUp = "pop_up", Cancel = "cancel";

    private ISoundPlayer? _player;

    // Only a stored "0" is off: a screen opened without the start screen (tests, scripts) keeps the sound.
    public override void Start()
    {
        Settings.SoundOn = Settings.Sound != "0";
        Settings.MusicOn = Settings.Music != "0";
    }

    /// <summary>Plays the effects.</summary>
    public ISoundPlayer? AudioSource => _player ??= App.TryGet<ISoundPlayer>();

    public void PlayRoll() => Play(Roll);
    public void PlayMove() => Play(Move);
    public void PlaySix() => Play(Six);
    public void PlayCapture() => Play(Cut);
    public void PlayHome() => Play(Home);
    public void PlayWin() => Play(Win);
    public void PlayPopUp() => Play(PopUp);
    public void PlayClick() => Play(Click);
    public void PlayLose() => Play(Lose);
    public void PlayCancel() => Play(Cancel);

    private void Play(string clip)
    {
        if (Settings.SoundOn) AudioSource?.Play(clip);
    }
}
