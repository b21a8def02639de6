using Kavro.Engine;

namespace Kavro.Game.Audio;

/// <summary>The in-match sound switch: effects off or on for the rest of the run, without storing the choice.</summary>
public sealed class MatchSoundSwitch : Component
{
    [NodeName("on")] public Button On = null!;
    [NodeName("off")] public Button Off = null!;

    public override void Start()
    {
        On.Show();
        Off.Hide();
    }

    /// <summary>The "on" icon pressed: effects go quiet.</summary>
    public void ButtonOn()
    {
        Off.Show();
        On.Hide();
        App.Get<Account.PlayerProfile>().SoundOn = false;
        App.Get<Account.PlayerProfile>().Sound = "0";
    }

    public void ButtonOff()
    {
        On.Show();
        Off.Hide();
        App.Get<Account.PlayerProfile>().SoundOn = true;
        App.Get<Account.PlayerProfile>().Sound = "1";
    }
}
