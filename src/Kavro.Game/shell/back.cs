/*
 * Moves the player between screens from shared buttons, and guards leaving the app: back_exit
 * counts back presses in Update, and its dialog's two answers either quit or start the count
 * again.
 */
using Kavro.Engine;
using Kavro.Game.Account;

namespace Kavro.Game.Shell;

/// <summary>Generic navigation buttons placed on several screens.</summary>
public sealed class back : Component
{
    private player_data player_data => App.Get<player_data>();
    public void back_2_main() => SwitchTo(ScreenNames.first_page);
    public void back_2_free_open() => SwitchTo(ScreenNames.prize_open);
    public void back_2_prize_open() => SwitchTo(ScreenNames.prize_open);
    public void back_2_tournament() => SwitchTo(ScreenNames.tournament);
    public void pkt_open() => SwitchTo(ScreenNames.pkt);

    public void help_btn()
    {
        player_data.help_login = 0;
        SwitchTo(ScreenNames.help_login);
    }
}

/// <summary>The back key: the second press asks whether to leave the app.</summary>
public sealed class back_exit : Component
{
    /// <summary>
    /// Back presses counted since the start or the last no(); no time limit applies, so two presses
    /// minutes apart still reach 2.
    /// </summary>
    public int num;
    public Node exit = null!;

    public override void Start() => exit.Hide();

    public override void Update(float dt)
    {
        if (!App.BackPressed) return;
        num++;
        if (num == 2) exit.Show();
    }

    public void yes() => App.Quit();

    public void no()
    {
        exit.Hide();
        num = 0;
    }
}
