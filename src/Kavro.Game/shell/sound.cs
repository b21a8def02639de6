using Kavro.Engine;
using Kavro.Game.Platform;

namespace Kavro.Game.Shell;

/// <summary>
/// The sound effects of a screen. Each operation plays its clip once while effects are on;
/// several may overlap. The clips come from the platform's sound player.
/// </summary>
public sealed class sound : Component
{
    private Account.player_data Settings => App.Get<Account.player_data>();

    // Clip names of the ten effects.
    public readonly string clik = "clik", move = "move", cut = "cut", six = "six", home = "home",
        win = "win", lose = "lose", rool = "rool", pop_up = "pop_up", cancel = "cancel";

    private ISoundPlayer? _player;

    // Only a stored "0" is off: a screen opened without the start screen (tests, scripts) keeps the sound.
    public override void Start()
    {
        Settings.sound_b = Settings.sound != "0";
        Settings.music_b = Settings.music != "0";
    }

    /// <summary>Plays the effects.</summary>
    public ISoundPlayer? AudioSource => _player ??= App.TryGet<ISoundPlayer>();

    public void brool() => Play(rool);
    public void bmove() => Play(move);
    public void bsix() => Play(six);
    public void bcut() => Play(cut);
    public void bhome() => Play(home);
    public void bwin() => Play(win);
    public void bpop_up() => Play(pop_up);
    public void bclik() => Play(clik);
    public void blose() => Play(lose);
    public void bcancel() => Play(cancel);

    private void Play(string clip)
    {
        if (Settings.sound_b) AudioSource?.Play(clip);
    }
}

/// <summary>The in-match sound switch: effects off or on for the rest of the run, without storing the choice.</summary>
public sealed class game_playsound : Component
{
    public Button on = null!, off = null!;

    public override void Start()
    {
        on.Show();
        off.Hide();
    }

    /// <summary>The "on" icon pressed: effects go quiet.</summary>
    public void btn_on()
    {
        off.Show();
        on.Hide();
        App.Get<Account.player_data>().sound_b = false;
        App.Get<Account.player_data>().sound = "0";
    }

    public void btn_off()
    {
        on.Show();
        off.Hide();
        App.Get<Account.player_data>().sound_b = true;
        App.Get<Account.player_data>().sound = "1";
    }
}
