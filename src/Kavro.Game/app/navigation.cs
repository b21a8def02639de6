using System.Reflection;
using Kavro.Engine;
using Kavro.Game.Account;
using Kavro.Game.Platform;

namespace Kavro.Game.Shell;

/// <summary>The lobby's side menu.</summary>
public sealed class menu_script1 : Component
{
    public Node menu = null!;

    public override void Start() => menu.Hide();
    public void menu_btn() => menu.Show();
    public void cross() => menu.Hide();
    public void menu_home() => SwitchTo(ScreenNames.notification_history_1);
    public void menu_coinbox() => SwitchTo(ScreenNames.pkt);
    public void menu_offer() => SwitchTo(ScreenNames.refer_and_earn);
    public void menu_gamehistory() => SwitchTo(ScreenNames.game_history);
    public void help() => SwitchTo(ScreenNames.help);
    public void menu_dice() => Replays.dice_stats.Open(this, ScreenNames.prize_open);

    /// <summary>Sign out: every stored setting and the stored password go; the next start asks to sign in.</summary>
    public void log_out()
    {
        Profile.SignOut(App);
        SwitchTo(ScreenNames.first_page);
    }

    // The same addresses as registration's and the terms check's links.
    public void btntc() => WebPages.Open(Screen, WebPages.Terms);
    public void btnpp() => WebPages.Open(Screen, WebPages.Policy);
}

/// <summary>Generic navigation buttons placed on several screens.</summary>
public sealed class back : Component
{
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

public sealed class instruction : Component
{
    public void button() => SwitchTo(ScreenNames.instruction);
}

public sealed class instruction_close : Component
{
    public void button() => SwitchTo(ScreenNames.first_page);
}

/// <summary>The settings panel (its toggles are <see cref="setting_sound"/>'s).</summary>
public sealed class setting : Component
{
    public Node setting1 = null!;
    public override void Start() => setting1.Hide();
    public void show() => setting1.Show();
    public void hide() => setting1.Hide();
}

/// <summary>Starts the push service with the app's id; notifications show as an in-app banner.</summary>
public sealed class notification_push : Component
{
    public override void Start()
    {
        if (App.TryGet<IPush>() is { } push) push.Start(App.Get<AppSettings>().PushAppId, _ => { });
    }
}

/// <summary>Marks a component that a screen of another engineer's making attaches to itself when it opens.</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true)]
public sealed class AttachToAttribute(string screen) : Attribute
{
    public string Screen { get; } = screen;
}

public static class ScreenParts
{
    /// <summary>Attaches every component marked [AttachTo(screen name)].</summary>
    public static void AttachMarked(Screen s)
    {
        foreach (var t in typeof(ScreenParts).Assembly.GetTypes())
            if (typeof(Component).IsAssignableFrom(t) && !t.IsAbstract)
                foreach (var a in t.GetCustomAttributes<AttachToAttribute>())
                    if (a.Screen == s.Name) s.Attach((Component)Activator.CreateInstance(t)!);
    }
}

/// <summary>Push notifications that arrive while the app is in front show as a banner over the open screen.</summary>
public static class PushBanner
{
    public const double Seconds = 4;

    public static void Install(App app, IPush push) =>
        push.Received += message => app.Post(() => Show(app, message));

    private static void Show(App app, PushMessage message)
    {
        if (app.Current is not { Ended: false } screen) return;
        screen.Find("push_banner")?.Parent?.Remove(screen.Find("push_banner")!);
        var banner = screen.Add(new Picture("push_banner", Pictures.Panel, Ui.Kit.W / 2, 150, 1000, 200) { Tint = Ui.Theme.Card, Corner = 40, Order = 990 });
        banner.Add(new Picture("push_icon", Pictures.IconBell, 90, 100, 90, 90) { Tint = Ui.Theme.Primary });
        banner.Add(new Label("push_title", message.Title, 570, 65, 800, 60) { FontSize = Ui.Theme.BodySize, Bold = true, Color = Ui.Theme.CardText, Align = Align.Left });
        banner.Add(new Label("push_text", message.Text, 570, 135, 800, 60) { FontSize = Ui.Theme.SmallSize - 2, Color = Ui.Theme.CardMuted, Align = Align.Left });
        screen.StartSequence(HideLater(banner), "push_banner");
    }

    private static System.Collections.IEnumerator HideLater(Node banner)
    {
        yield return Wait.Seconds(Seconds);
        banner.Parent?.Remove(banner);
    }
}
