using System.Diagnostics;
using Kavro.Desktop.Services;
using Kavro.Engine;
using Kavro.Game.Platform;
using Kavro.Game.Shell;

namespace Kavro.Desktop;

/// <summary>The game's entry: reads the command line, opens the window, runs the game.</summary>
internal static class Entry
{
    public static async Task<int> Main(string[] args)
    {
        var started = Process.GetCurrentProcess().StartTime;
        Rendering.NativeHeap.Tune();
        double SinceStart() => (DateTime.Now - started).TotalMilliseconds;
        // Until the data folder is known, lines go to standard output; then to the folder's log file.
        GameLog? logFile = null;
        void Log(string line)
        {
            if (logFile != null) logFile.Write(line);
            else Console.WriteLine($"[kavro] {line}");
        }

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

        // The server is found beside the window opening, so the window is up at once; this window's
        // own server starts only when first needed (see EmbeddedServer), keeping the first screen light.
        var dataFolder = Kavro.Protocol.DataFolder.Default();
        if (!options.Gallery)
        {
            // The sign-in, the settings and the server's database all live there: without it the game cannot keep anything.
            try { Kavro.Server.Infrastructure.DataFolderCheck.EnsureWritable(dataFolder); }
            catch (Kavro.Server.Infrastructure.DataFolderException e)
            {
                Console.Error.WriteLine($"Kavro Ludo not started: {e.Message}");
                return 1;
            }
        }
        using var log = logFile = new GameLog(options.Gallery ? null : dataFolder, options.Gallery || GameLog.EchoAsked);
        var server = options.Gallery ? Task.FromResult<EmbeddedServer?>(null) : Task.Run(() => StartServer(options.Server, dataFolder, options.Port));

        var placement = new WindowPlacement(options.Gallery ? null : dataFolder, Log);
        var (width, height) = placement.OpeningSize(options);
        using var host = new DesktopHost(width, height, Log, SinceStart) { Placement = placement };
        placement.Restore(options.SizeGiven);
        if (!host.RunWhile(BootScreen.CreateApp(), server)) return 0;

        App app;
        try
        {
            app = options.Gallery
                ? Gallery.CreateApp(options.Screen)
                : GameApp.Create(DesktopServices.Apply(
                    new GameOptions
                    {
                        Sound = host.Sound, FirstScreen = options.Screen, SystemLanguage = SystemLocale.Language(),
                        // The game's own server moves to another window's (or this one) when its window closes.
                        Web = server.Result is { Local: true } own ? new FailoverWebClient(new HttpWebClient(), own) : null,
                    },
                    dataFolder, server.Result?.Url ?? options.Server ?? AppSettings.Load(dataFolder, Log).ServerUrl, Log, server.Result));
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }
        app.Log = Log;
        if (server.Result is { } embedded) host.ServerWanted = () => _ = embedded.EnsureStartedAsync();
        // Every move, choice and capture of a match is a debug line: off unless asked for.
        // The wall clock to the millisecond, so two windows' lines of one move can be set side by side.
        if (DesktopOptions.Tracing) app.DebugLog = line => Log($"debug {line} at {DateTime.UtcNow:HH:mm:ss.fff}");
        try
        {
            return host.Run(app, script);
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"the game stopped: {e}");
            Log($"error: the game stopped: {e}");
            return 1;
        }
        finally
        {
            placement.Save();
            if (server.Result is { } running) await running.DisposeAsync();
        }

        async Task<EmbeddedServer?> StartServer(string? url, string folder, int port)
        {
            try { return await EmbeddedServer.StartAsync(url, folder, Log, port, lazy: true); }
            catch (Kavro.Server.Infrastructure.DataFolderException e)
            {
                Log($"server: not started: {e.Message}; online play is unavailable");
                return null;
            }
            catch (Exception e)
            {
                // Offline play needs no server; everything online says it cannot reach one.
                Log($"server: could not start one here ({e.GetBaseException().Message}); online play is unavailable");
                return null;
            }
        }
    }
}
