using Kavro.Engine;
using Kavro.Game.Shell.Screens;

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

    private static void Build(Screen s) => StartScreen.Splash(s);
}
