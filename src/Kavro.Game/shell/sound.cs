using Kavro.Engine;
using Kavro.Game.Platform;

namespace Kavro.Game.Shell;

/// <summary>
/// The sound effects of a screen. Each operation plays its clip once while effects are on;
/// several may overlap. The clips come from the platform's sound player.
/// </summary>
public sealed class sound : Component
{
    /// <summary>Sound effects on. The account screens set it from the player's stored choice.</summary>
    public static bool sound_b = true;
    public static bool music_b = true;

    [ProcessStart]
    internal static void ProcessStart()
    {
        sound_b = true;
        music_b = true;
    }

    // Clip names of the ten effects.
    public readonly string clik = "clik", move = "move", cut = "cut", six = "six", home = "home",
        win = "win", lose = "lose", rool = "rool", pop_up = "pop_up", cancel = "cancel";

    private ISoundPlayer? _player;

    // Only a stored "0" is off: a screen opened without the start screen (tests, scripts) keeps the sound.
    public override void Start()
    {
        sound_b = Account.player_data.sound != "0";
        music_b = Account.player_data.music != "0";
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
        if (sound_b) AudioSource?.Play(clip);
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
        sound.sound_b = false;
        Account.player_data.sound = "0";
    }

    public void btn_off()
    {
        on.Show();
        off.Hide();
        sound.sound_b = true;
        Account.player_data.sound = "1";
    }
}
