namespace Kavro.Game.Platform;

/// <summary>
/// Plays the game's sound clips and its background music. Clip names: "clik", "move", "cut", "six",
/// "home", "win", "lose", "rool", "pop_up", "cancel". Hosts without an audio device play nothing.
/// </summary>
public interface ISoundPlayer
{
    void Play(string clip);
    /// <summary>Starts the looping music once; later calls keep it playing without a restart.</summary>
    void StartMusic();
    /// <summary>Music off silences it; on lets it be heard again.</summary>
    void SetMusicOn(bool on);
    /// <summary>How loud, from 0 to 1: the effects and the music (the switches still turn them off).</summary>
    void SetVolumes(float effects, float music) { }
}
