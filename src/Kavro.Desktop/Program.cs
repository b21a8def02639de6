using System.Diagnostics;
using Kavro.Desktop;
using Kavro.Engine;
using Kavro.Game.Shell;

var started = Process.GetCurrentProcess().StartTime;
double SinceStart() => (DateTime.Now - started).TotalMilliseconds;
void Log(string line) => Console.WriteLine($"[kavro] {line}");

DesktopOptions options;
try { options = DesktopOptions.Parse(args); }
catch (ArgumentException e)
{
    Console.Error.WriteLine(e.Message);
    return 2;
}
if (options.Help)
{
    Console.WriteLine(DesktopOptions.Usage);
    return 0;
}

Script? script = null;
if (options.Script != null)
{
    try { script = new Script(Script.Parse(File.ReadAllText(options.Script))); }
    catch (ScriptError e)
    {
        Console.Error.WriteLine(e.Message);
        return 2;
    }
}

using var host = new DesktopHost(options.Width, options.Height, Log, SinceStart);
App app;
try
{
    app = options.Gallery
        ? Gallery.CreateApp(options.Screen)
        : GameApp.Create(new GameOptions { ServerUrl = options.Server, Sound = host.Sound, FirstScreen = options.Screen });
}
catch (ArgumentException e)
{
    Console.Error.WriteLine(e.Message);
    return 2;
}
app.Log = Log;
try
{
    return host.Run(app, script);
}
catch (Exception e)
{
    Console.Error.WriteLine($"the game stopped: {e}");
    return 1;
}
