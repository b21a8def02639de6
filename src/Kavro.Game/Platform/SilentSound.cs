/*
 * Records what it is asked to play and makes no sound: clip names in call order, plus the latest
 * music and volume settings. MusicStarted and MusicOn are independent flags.
 */
namespace Kavro.Game.Platform;

/// <summary>For hosts with no audio: every clip is silent.</summary>
public sealed class SilentSound : ISoundPlayer
{
    public readonly List<string> Played = new();
    public bool MusicStarted { get; private set; }
    public bool MusicOn { get; private set; } = true;
    public void Play(string clip) => Played.Add(clip);
    public void StartMusic() => MusicStarted = true;
    public void SetMusicOn(bool on) => MusicOn = on;
    public (float Effects, float Music) Volumes { get; private set; } = (1, 1);
    public void SetVolumes(float effects, float music) => Volumes = (effects, music);
}
