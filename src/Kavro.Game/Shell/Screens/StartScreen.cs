using Kavro.Engine;
using Kavro.Game.Account;

namespace Kavro.Game.Shell.Screens;

/// <summary>The app's first screen: the logo while the stored sign-in is tried.</summary>
public static class StartScreen
{
    public const string Name = "start";

    [Screen(Name)]
    public static void Build(Screen s)
    {
        Splash(s);
        s.Attach(new PushStart());
        var script = s.Attach(new StartUp());
        Kit.Spinner(s);
        var popup = Kit.Popup(s, closeName: "cross_pop");
        popup.Close.OnTap = script.CrossPopUp;
    }

    /// <summary>The background, the logo and the words of the start screen (also what a host shows before the game is up).</summary>
    public static void Splash(Screen s)
    {
        Kit.Background(s);
        var logo = s.Add(new Animator("logo_anim", Kit.W / 2, 720, 520, 520));
        logo.Add(new Picture("logo", Pictures.Logo, 260, 260, 520, 520));
        logo.Loop("pulse", 2.4f);
        Kit.Text(s.Root, "brand", "Kavro Ludo", Kit.W / 2, 1080, 900, 120, Theme.TitleSize + 16, bold: true).Shadow = true;
        Kit.Text(s.Root, "tagline", "Getting your table ready…", Kit.W / 2, 1180, 900, 70, Theme.BodySize, Theme.TextMuted);
    }
}
