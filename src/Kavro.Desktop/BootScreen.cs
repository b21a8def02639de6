using Kavro.Engine;
using Kavro.Game.Ui;

namespace Kavro.Desktop;

/// <summary>
/// What the window shows while the game's server starts: the same logo and words as the game's
/// own start screen, so the window is up at once and the game takes over without a jump.
/// </summary>
public static class BootScreen
{
    public const string Name = "boot";

    public static App CreateApp()
    {
        var app = new App();
        app.Register(Name, Build);
        app.SwitchTo(Name);
        return app;
    }

    private static void Build(Screen s)
    {
        Kit.Background(s);
        var logo = s.Add(new Animator("logo_anim", Kit.W / 2, 720, 520, 520));
        logo.Add(new Picture("logo", Pictures.Logo, 260, 260, 520, 520));
        logo.Loop("pulse", 2.4f);
        Kit.Text(s.Root, "brand", "Kavro Ludo", Kit.W / 2, 1080, 900, 120, Theme.TitleSize + 16, bold: true).Shadow = true;
        Kit.Text(s.Root, "tagline", "Getting your table ready…", Kit.W / 2, 1180, 900, 70, Theme.BodySize, Theme.TextMuted);
    }
}
