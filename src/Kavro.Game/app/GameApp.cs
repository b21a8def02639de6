using System.Reflection;
using Kavro.Engine;
using Kavro.Game.Platform;

namespace Kavro.Game.Shell;

/// <summary>Marks a static method <c>void Build(Screen)</c> as the builder of the named screen.</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = true)]
public sealed class ScreenAttribute(string name) : Attribute
{
    public string Name { get; } = name;
}

/// <summary>How the game is started: by the desktop window, a test or a script.</summary>
public sealed class GameOptions
{
    /// <summary>The server's address (like http://127.0.0.1:5080); the API base is this plus "/new_ludo_kavro/".</summary>
    public string? ServerUrl { get; set; }
    /// <summary>Where stored settings and the embedded server's database live.</summary>
    public string? DataFolder { get; set; }
    public DateTime? Epoch { get; set; }
    /// <summary>The die's and the draws' source; fixed by tests, fresh otherwise.</summary>
    public Random? Random { get; set; }
    public ISoundPlayer? Sound { get; set; }
    /// <summary>The first screen to open; the game's own entry when null.</summary>
    public string? FirstScreen { get; set; }
}

public static class GameApp
{
    /// <summary>The screen the app opens first.</summary>
    public const string EntryScreen = "first_page";

    /// <summary>Gives every process-wide record of the game its process-start value.</summary>
    public static void ResetProcess() => ProcessState.Reset(typeof(GameApp).Assembly);

    /// <summary>Builds an app with every screen of the game registered, and asks for the first screen.</summary>
    public static App Create(GameOptions? options = null)
    {
        options ??= new GameOptions();
        ResetProcess();
        var app = new App(options.Epoch, options.Random);
        app.SetService(options);
        app.SetService(options.Sound ?? new SilentSound());
        Register(app);
        app.SwitchTo(options.FirstScreen ?? EntryScreen);
        return app;
    }

    /// <summary>Registers every [Screen] builder of the game.</summary>
    public static void Register(App app)
    {
        foreach (var t in typeof(GameApp).Assembly.GetTypes())
            foreach (var m in t.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
                foreach (var a in m.GetCustomAttributes<ScreenAttribute>())
                {
                    if (app.HasScreen(a.Name)) throw new InvalidOperationException($"two builders for screen '{a.Name}'");
                    var build = m.CreateDelegate<Action<Screen>>();
                    app.Register(a.Name, build);
                }
    }
}
