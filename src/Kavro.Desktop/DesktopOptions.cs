/*
 * Turns the command-line arguments into one options object that only Parse can fill. Parse walks
 * the arguments from left to right, taking values as "--name value" or "--name=value", and checks
 * each before storing it, so a returned object holds values that passed. The first bad argument
 * ends the parse with an ArgumentException whose message names it. When an option is repeated, the
 * last one wins.
 */
using System.Globalization;

namespace Kavro.Desktop;

/// <summary>The command line of the desktop game.</summary>
public sealed class DesktopOptions
{
    /// <summary>
    /// Half the 1080 x 1920 canvas each way, so the default window has the canvas's shape.
    /// </summary>
    public const int DefaultWidth = 540, DefaultHeight = 960;

    /// <summary>
    /// Null when not given; the game then looks for a server itself, as EmbeddedServer describes.
    /// </summary>
    public string? Server { get; private set; }
    public string? Script { get; private set; }
    public int Width { get; private set; } = DefaultWidth;
    public int Height { get; private set; } = DefaultHeight;
    public bool Help { get; private set; }
    /// <summary>--size was given: the window opens at it, not at the size it was left at.</summary>
    public bool SizeGiven { get; private set; }
    /// <summary>The loopback port of the game's own server (and of the one it looks for).</summary>
    public int Port { get; private set; } = EmbeddedServer.DefaultPort;
    /// <summary>Opens this screen first instead of the entry page (for reviews and screenshots).</summary>
    public string? Screen { get; private set; }
    /// <summary>Opens the picture gallery, a screen of every painted picture.</summary>
    public bool Gallery { get; private set; }

    /// <summary>
    /// Written by hand: the options, the port 5080 and the size 540x960 are repeated here, so a
    /// change in Parse or in the defaults must be made here too.
    /// </summary>
    public const string Usage = """
        Kavro Ludo

        Usage: Kavro.Desktop [options]

          --server URL      play against the server at URL (for example http://127.0.0.1:5080);
                            without it the game uses its own server on this machine
          --port N          the port of the game's own server on this machine (default 5080)
          --size WxH        window size in pixels (default 540x960, or the size it was left at)
          --script FILE     drive the window from a script, one command a line:
                              tap PATH           tap a node (a path like pop/close, or a unique name)
                              drag PATH A B      press a node at A across it (0 to 1), drag to B
                              type PATH TEXT     type TEXT into a field
                              text TEXT          type TEXT into the field the keyboard has reached
                              key NAME           press a key: back, enter, tab, shift+tab, space,
                                                 backspace, delete, left, right, up, down, home,
                                                 end, 0-9, f1-f4
                              wait SECONDS       let the game run for a while
                              expect SCREEN [S]  fail unless screen SCREEN is open within S seconds
                                                 (default 10); a name may hold blanks, or be quoted:
                                                 expect "notification_history 1" 5
                              print PATH         write the node's text to standard output
                              play SECONDS       play the own seat of the open board (roll, first token) until it closes
                              screenshot FILE    save the window as a PNG
                              while SCREEN       repeat the lines up to its 'end' while
                              end                  screen SCREEN is open
                              quit               close the window
                            blank lines and lines starting with # are skipped; a line that
                            fails stops the game with exit code 2 and says why
          --screen NAME     open this screen first
          --gallery         show every painted picture
          --help            show this help

        The window writes what it does (screens, requests, fonts, its server, warnings
        and errors) to game.log in its data folder and keeps standard output quiet.
        Set KAVRO_TRACE=1 to print those lines, start-up timings and every move of a
        match to standard output too, or KAVRO_LOG=stdout for the log lines alone.
        """;

    /// <summary>KAVRO_TRACE asks for start-up timings and the debug lines of a match.</summary>
    public static bool Tracing => Environment.GetEnvironmentVariable("KAVRO_TRACE") is { Length: > 0 } v && v != "0";

    /// <summary>Reads the arguments; a bad one is an <see cref="ArgumentException"/> saying why.</summary>
    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        var o = new DesktopOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            string? inline = null;
            // Splits at the first '=' only, so "--script=a=b.txt" gives the name --script and the
            // value "a=b.txt".
            var eq = a.IndexOf('=');
            if (a.StartsWith("--", StringComparison.Ordinal) && eq > 0) { inline = a[(eq + 1)..]; a = a[..eq]; }
            // Reading a value from the next argument moves the loop's own i past it, so a case
            // must call this only once. A next argument starting with "--" counts as another
            // option, not a value; such a value has to be written with '='. An empty one, as in
            // "--size=", counts as given and is left to the case to judge.
            string Value()
            {
                if (inline != null) return inline;
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal)) throw new ArgumentException($"{a} needs a value");
                return args[++i];
            }
            switch (a)
            {
                // Parsing goes on after this, so a bad argument later on the line still throws
                // even though help was asked for.
                case "--help" or "-h" or "-?": o.Help = true; break;
                case "--server":
                    var url = Value();
                    // The scheme is checked as well because "localhost:5080" parses as an absolute
                    // address whose scheme is "localhost"; it is refused here.
                    if (!Uri.TryCreate(url, UriKind.Absolute, out var u) || (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps))
                        throw new ArgumentException($"--server needs an http:// or https:// address, not '{url}'");
                    o.Server = url.TrimEnd('/');
                    break;
                case "--port":
                    var p = Value();
                    // NumberStyles.None takes digits alone: "+80", " 80" and "8,080" all fail.
                    // Port 0 is refused too, although the system would read it as any free port.
                    if (!int.TryParse(p, NumberStyles.None, CultureInfo.InvariantCulture, out var port) || port is < 1 or > 65535)
                        throw new ArgumentException($"--port needs a port number from 1 to 65535, not '{p}'");
                    o.Port = port;
                    break;
                case "--script":
                    o.Script = Value();
                    // Only the file's existence is checked, against the working directory for a
                    // relative path; its commands are not read here.
                    if (!File.Exists(o.Script)) throw new ArgumentException($"no script file '{o.Script}'");
                    break;
                case "--size":
                    (o.Width, o.Height) = ParseSize(Value());
                    // Reached only when ParseSize did not throw, so the flag goes with a valid
                    // size.
                    o.SizeGiven = true;
                    break;
                case "--screen": o.Screen = Value(); break;
                case "--gallery": o.Gallery = true; break;
                // Shows args[i] and not a, so the message holds the whole argument with any
                // "=value" cut off above. Plain words without dashes end here too.
                default: throw new ArgumentException($"unknown option '{args[i]}' (see --help)");
            }
        }
        return o;
    }

    /// <summary>
    /// Returns width, then height, each from 120 to 8192 inclusive: "120x8192" passes, "119x960"
    /// does not.
    /// </summary>
    public static (int, int) ParseSize(string s)
    {
        // Lowercased first, so "540X960" works as well. A text such as "1x2x3" splits into three
        // parts and is refused.
        var parts = s.ToLowerInvariant().Split('x');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
            && w is >= 120 and <= 8192 && h is >= 120 and <= 8192)
            return (w, h);
        // Every failure ends here with the same message: a wrong number of parts, something other
        // than digits, or a side out of range.
        throw new ArgumentException($"--size needs WIDTHxHEIGHT in pixels, like 540x960, not '{s}'");
    }
}
