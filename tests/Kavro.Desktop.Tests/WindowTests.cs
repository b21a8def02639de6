/*
 * Runs the built game as its own process on an X display and judges it from outside: by exit code,
 * printed lines, screenshots and the files left in its data folder. A test takes a folder from
 * WorkDir and hands a script to Game.WithScript, which returns when the process has ended, so
 * files are read only after that. Where a picture is checked against the layout, a second GameApp
 * is built inside the test process and its node positions are mapped to pixels through
 * Viewport.Fit. A test that runs the game twice on one folder does so on purpose, to see what the
 * first run left behind.
 */
using System.Numerics;
using Kavro.Desktop.Painting;
using Kavro.Desktop.Rendering;
using Kavro.Engine;
using Kavro.Game.Platform;
using Kavro.Game.Shell;

namespace Kavro.Desktop.Tests;

/// <summary>The real window under X: scripts drive it, screenshots show what a player would see.</summary>
[Collection("window")]
public sealed class WindowTests(Display display) : IDisposable
{
    /// <summary>
    /// Folders handed out by WorkDir. The test framework makes a new instance of the class for a
    /// test, so the list holds that test's folders and no others.
    /// </summary>
    private readonly List<string> _dirs = new();

    /// <summary>
    /// Chooses a path but does not create it: Game.Start makes the folder, and a test that writes
    /// there earlier has to create it first. The random suffix keeps runs with the same name apart.
    /// </summary>
    private string WorkDir(string name)
    {
        var dir = Path.Combine(Path.GetTempPath(), "kavro-window-tests", name + "-" + Guid.NewGuid().ToString("N")[..8]);
        _dirs.Add(dir);
        return dir;
    }

    public void Dispose()
    {
        // Runs after the test method has returned, so a game held in a using variable is already
        // stopped when its folder goes. A folder that was never created raises
        // DirectoryNotFoundException, which is an IOException and is passed over here.
        foreach (var d in _dirs)
            try { Directory.Delete(d, recursive: true); }
            catch (IOException) { }
    }

    private static Png Shot(Game.Run run, string file)
    {
        // The exit code is checked before the file, so a script that failed half way reports what
        // the game printed rather than a missing picture.
        Assert.True(run.ExitCode == 0, $"the game exited with {run.ExitCode}:\n{run.Output}\n{run.Errors}");
        Assert.True(File.Exists(file), $"no screenshot at {file}:\n{run.Output}\n{run.Errors}");
        return Png.Read(file);
    }

    /// <summary>
    /// Straight-line distance in RGB, from 0 to about 442. The tint's channels are scaled by 255 to
    /// match the pixel's, and its alpha plays no part.
    /// </summary>
    private static double Distance((int R, int G, int B) a, Rgba b) =>
        Math.Sqrt(Math.Pow(a.R - b.R * 255, 2) + Math.Pow(a.G - b.G * 255, 2) + Math.Pow(a.B - b.B * 255, 2));

    /// <summary>
    /// The same measure for two pixels: (10, 20, 30) and (13, 24, 30) are 5 apart.
    /// </summary>
    private static double Distance((int R, int G, int B) a, (int R, int G, int B) b) =>
        Math.Sqrt(Math.Pow(a.R - b.R, 2) + Math.Pow(a.G - b.G, 2) + Math.Pow(a.B - b.B, 2));

    /// <summary>The canvas box of a node of the entry page, from the game itself.</summary>
    private static (Vector2 Min, Vector2 Max, Rgba Tint) EntryButton(string name)
    {
        // This app lives in the test process and supplies geometry only. One frame is run first,
        // and the assertion on the current page guards against measuring some other screen.
        var app = GameApp.Create(new GameOptions { FirstScreen = "first_page" });
        app.Frame(1 / 60.0);
        Assert.Equal("first_page", app.CurrentName);
        var node = (Button)app.Current!.Resolve(name, out var problem);
        Assert.Null(problem);
        // The node's own corners, (0, 0) and its size, are carried into canvas units. They serve
        // as minimum and maximum as long as the button is neither rotated nor mirrored.
        var m = node.WorldMatrix;
        return (Vector2.Transform(Vector2.Zero, m), Vector2.Transform(node.Size, m), node.Tint);
    }

    [WindowFact]
    public void A_data_folder_that_cannot_be_written_stops_the_game_with_one_line_naming_it()
    {
        var dir = WorkDir("unusable");
        // The file below is written before Game.Start would create the folder, so it must be made
        // here.
        Directory.CreateDirectory(dir);
        // XDG_DATA_HOME names a file: the game's folder beneath it can never be made.
        var home = Path.Combine(dir, "not-a-folder");
        File.WriteAllText(home, "");
        // Start is used rather than WithScript because WithScript puts the data home at "data"
        // under the work folder, and this test needs it to be a plain file.
        using var game = Game.Start(display, "wait 1\nquit\n", dir, home);
        var run = game.Finish();
        Assert.Equal(1, run.ExitCode);
        // Exactly one non-empty error line may appear, so an exception printed with its stack
        // trace would fail here.
        var line = Assert.Single(run.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"Kavro Ludo not started: the data folder {Path.Combine(home, "kavro-ludo")} cannot be written (", line);
        Assert.DoesNotContain(" at ", run.Output);
    }

    [WindowFact]
    public void The_entry_page_is_drawn_with_its_three_offline_buttons_where_the_layout_puts_them()
    {
        var dir = WorkDir("entry");
        var file = Path.Combine(dir, "first.png");
        var run = Game.WithScript(display, $"# the entry page, as a player first sees it\nwait 1.5\nscreenshot {file}\nquit\n", dir, "--size", "540x960", "--screen", "first_page");
        var png = Shot(run, file);

        Assert.Equal((540, 960), (png.Width, png.Height));
        // Pixels per distinct colour, largest first. The number of entries tells a drawn page from
        // a blank one, and the first entry is the commonest colour: at 540 by 960 it must stay
        // under 207,360 of 518,400 pixels.
        var counts = png.Pixels().GroupBy(p => p).Select(g => g.Count()).OrderByDescending(c => c).ToList();
        Assert.True(counts.Count > 2000, $"only {counts.Count} distinct colours: the window looks blank");
        Assert.True(counts[0] < png.Width * png.Height * 0.4, "one colour covers most of the window");

        // Canvas points become window pixels as offset plus coordinate times scale. The real size
        // of the screenshot goes in, so the mapping follows the picture.
        var view = Viewport.Fit(png.Width, png.Height, 1);
        foreach (var name in new[] { "vspc", "vspc2", "vsplayer" })
        {
            var (min, max, tint) = EntryButton(name);
            (int, int) At(float fx, float fy)
            {
                // Fractions run across the button's box, with 0 at its left or top and 1 at its
                // right or bottom. For a box from x = 100 to x = 300, an fx of 0.9 gives 280.
                var c = min + (max - min) * new Vector2(fx, fy);
                return ((int)(view.OffsetX + c.X * view.Scale), (int)(view.OffsetY + c.Y * view.Scale));
            }
            // The right end of the face, clear of the icon and the words, is one even colour...
            var face = new[] { At(0.86f, 0.5f), At(0.9f, 0.55f), At(0.93f, 0.5f) }.Select(p => png[p.Item1, p.Item2]).ToList();
            // The first sample is the reference for the others and for the checks that follow, so
            // the face must be shown to be even before its colour is compared with anything.
            Assert.All(face, c => Assert.True(Distance(c, face[0]) < 30, $"button '{name}' is not one colour at its right end: {string.Join(", ", face)}"));
            // ...that differs from what is just beside the button...
            var (ox, oy) = At(1f, 0.5f);
            // Twelve pixels to the right of the edge, at mid height.
            var outside = png[ox + 12, oy];
            Assert.True(Distance(face[0], outside) > 25, $"button '{name}' cannot be told from the card around it ({face[0]} vs {outside})");
            // ...and a solid button shows its own colour.
            if (tint.A > 0.9f) Assert.True(Distance(face[0], tint) < 70, $"button '{name}' is {face[0]}, not its colour {tint}");
        }
    }

    [WindowFact]
    public void Dragging_a_volume_slider_in_the_window_keeps_the_level_and_draws_the_track_filled_to_it()
    {
        var dir = WorkDir("volume");
        var file = Path.Combine(dir, "volume.png");
        // The grip reaches half a thumb past each end of the track: 0.35 of it is 30% of the track.
        var run = Game.WithScript(display, $"expect first_page 30\nwait 0.5\ntap show\nwait 1\ndrag sound_volume_slider 0.95 0.35\n" +
            $"drag music_volume_slider 0.2 0.6\nwait 0.5\nscreenshot {file}\nquit\n", dir, "--size", "540x960", "--screen", "first_page", "--server", "http://127.0.0.1:9");
        var png = Shot(run, file);
        // The file can be read here because WithScript has waited for the game to exit. "data"
        // under the work folder is the data home WithScript passes on.
        var settings = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "data", "kavro-ludo", FileSettingsStore.FileName)));
        var levels = settings.RootElement.GetProperty("int");
        // The sound slider was let go at 30% of its track, stored as 3. For 0.35 to mean 30%, the
        // margin at either end must be 0.125 of the reach, so with the same proportions the music
        // slider's 0.6 is (0.6 - 0.125) / 0.75, about 0.63, stored as 6.
        Assert.Equal(3, levels.GetProperty(SoundLevels.EffectsKey).GetInt32());
        Assert.Equal(6, levels.GetProperty(SoundLevels.MusicKey).GetInt32());

        // Only the position of the track is taken from this app; its own volume level does not
        // matter, since the colours come from the screenshot.
        var app = GameApp.Create(new GameOptions { FirstScreen = "first_page" });
        app.Frame(1 / 60.0);
        var track = app.Current!.Find("setting1/setting1_card/sound_volume_track")!;
        var view = Viewport.Fit(png.Width, png.Height, 1);
        (int, int, int) At(float across)
        {
            // A point at mid height of the track goes from the track's own units to the canvas,
            // then to window pixels.
            var p = Vector2.Transform(new Vector2(across * track.Width, track.Height / 2), track.WorldMatrix);
            return png[(int)(view.OffsetX + p.X * view.Scale), (int)(view.OffsetY + p.Y * view.Scale)];
        }
        // With the level at 30%, 0.15 lies well inside the filled part and 0.8 well past it, so
        // neither sample is near the boundary or the thumb.
        Assert.True(Distance(At(0.15f), Kavro.Game.Ui.Theme.Primary) < 60, $"the track's filled part is not gold: {At(0.15f)}");
        Assert.True(Distance(At(0.8f), Kavro.Game.Ui.Theme.CardLine) < 60, $"the track past the level is not its line colour: {At(0.8f)}");
    }

    [WindowFact]
    public void The_keyboard_focus_shows_as_a_ring_around_the_control_Tab_reached()
    {
        var dir = WorkDir("focus");
        var file = Path.Combine(dir, "focus.png");
        // The fourth stop of the entry page is the two-seat game against the computer.
        var run = Game.WithScript(display, $"wait 0.5\nkey tab\nkey tab\nkey tab\nkey tab\nwait 0.5\nscreenshot {file}\nquit\n", dir, "--size", "540x960", "--screen", "first_page");
        var png = Shot(run, file);
        var view = Viewport.Fit(png.Width, png.Height, 1);
        bool Ringed(string name)
        {
            var (min, max, _) = EntryButton(name);
            var y = (int)(view.OffsetY + (min.Y + max.Y) / 2 * view.Scale);
            var x = (int)(view.OffsetX + max.X * view.Scale);
            // Looks along 16 pixels to the right of the button's edge, at mid height, and accepts
            // one that is near the ring colour. The ring's exact gap and thickness can therefore
            // change a little without breaking the test.
            return Enumerable.Range(1, 16).Any(dx => Distance(png[x + dx, y], Renderer.FocusRing) < 60);
        }
        Assert.True(Ringed("vspc2"), "no focus ring beside the control Tab reached");
        // The two neighbours are checked as well, because a ring drawn around several buttons
        // would satisfy the first assertion.
        Assert.False(Ringed("vspc"), "a ring beside a control the keyboard has not reached");
        Assert.False(Ringed("vsplayer"), "a ring beside a control the keyboard has not reached");
    }

    [WindowFact]
    public void Tapping_vs_computer_opens_the_board()
    {
        var dir = WorkDir("board");
        var file = Path.Combine(dir, "board.png");
        var run = Game.WithScript(display, $"wait 0.5\ntap vspc\nwait 1.5\nscreenshot {file}\nquit\n", dir, "--size", "540x960", "--screen", "first_page");
        var png = Shot(run, file);
        // The printed line shows that the screen was reached; the colour counts below show that it
        // was drawn.
        Assert.Contains("screen game_play", run.Output);

        // Each seat's colour covers a good part of the window: the four bases of the board.
        foreach (var seat in new[] { 1, 2, 3, 4 })
        {
            var color = Painter.SeatColor(seat);
            // The cast to double matters: dividing two integers would give 0 for any share below
            // the whole window. The 2% limit is 10,368 pixels at this size.
            var share = png.Pixels().Count(p => Distance(p, color) < 40) / (double)(png.Width * png.Height);
            Assert.True(share > 0.02, $"seat {seat}'s colour covers only {share:P1} of the window: no board drawn");
        }
    }

    [WindowFact]
    public void The_moves_of_a_match_are_debug_lines_printed_only_when_tracing()
    {
        // Whoever starts, within seconds someone rolls: a computer by itself, the player by the keys.
        const string script = "wait 0.5\ntap vspc\nwait 1\nkey space\nwait 1.5\nkey 1\nwait 6\nquit\n";
        // Game.Start removes KAVRO_TRACE from the child's environment, so this run is quiet even
        // when the variable is set for the test process.
        var quiet = Game.WithScript(display, script, WorkDir("quiet"), "--screen", "first_page");
        Assert.Equal(0, quiet.ExitCode);
        Assert.Contains("screen game_play", quiet.Output);
        Assert.DoesNotContain("debug ", quiet.Output);
        // Catches move lines that lost their "debug" prefix but are still printed, which the check
        // above would let through.
        Assert.DoesNotMatch(@"(?m)^\[kavro\] (no move|move [rgyb]\d|\d::)", quiet.Output);

        var traced = Game.WithScript(display, script, WorkDir("traced"), [("KAVRO_TRACE", "1")], "--screen", "first_page");
        Assert.Equal(0, traced.ExitCode);
        // Dice and starting seat vary, so either kind of line will do: a turn without a move, or a
        // move such as "move r2 6 -1>0".
        Assert.Matches(@"\[kavro\] debug (no move \d \d|move [rgyb]\d \d -?\d+>\d+)", traced.Output);
    }

    [WindowFact]
    public void Standard_output_stays_quiet_and_the_log_file_in_the_data_folder_holds_the_lines()
    {
        var dir = WorkDir("quiet-log");
        // Game.Start sets KAVRO_LOG to stdout and applies the caller's pairs afterwards, so the
        // pair given here replaces that value.
        var run = Game.WithScript(display, "wait 0.5\ntap vspc\nwait 1\nquit\n", dir, [("KAVRO_LOG", "")], "--screen", "first_page", "--server", "http://127.0.0.1:9");
        Assert.True(run.ExitCode == 0, run.Errors);
        Assert.Equal("", run.Output.Trim());
        var log = File.ReadAllText(Path.Combine(dir, "data", "kavro-ludo", "game.log"));
        // The multiline option anchors the pattern to a whole line: a time with milliseconds, a
        // number in brackets, then the bare message.
        Assert.Matches(@"(?m)^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} \[\d+\] screen game_play$", log);
        Assert.Contains("fonts: ", log);
        Assert.Contains("first frame drawn", log);
    }

    [WindowFact]
    public void F11_fills_the_screen_and_back_and_the_window_reopens_at_the_size_it_was_left_at()
    {
        var dir = WorkDir("placement");
        // Within this test the name means a path, not the static helper that reads a picture; Size
        // does the reading.
        string Shot(string name) => Path.Combine(dir, name + ".png");
        var first = Game.WithScript(display, $"wait 0.5\nscreenshot {Shot("window")}\nkey f11\nwait 0.5\nscreenshot {Shot("full")}\nkey alt+enter\nwait 0.5\n" +
            $"screenshot {Shot("back")}\nsize 700x1000\nwait 1\nquit\n", dir, "--screen", "first_page", "--server", "http://127.0.0.1:9");
        Assert.True(first.ExitCode == 0, first.Output + first.Errors);
        Assert.Equal((540, 960), Size(Shot("window")));
        // This is the screen size Display gives the Xvfb it starts. A display taken from the
        // environment has to be as large for the test to pass.
        Assert.Equal((1280, 2000), Size(Shot("full")));
        Assert.Equal((540, 960), Size(Shot("back")));

        // The same folder is used again, so this run finds the 700 by 1000 left by the first one.
        // It then ends in full screen, which is what the third run starts from.
        var again = Game.WithScript(display, $"wait 0.5\nscreenshot {Shot("again")}\nkey f11\nwait 0.5\nquit\n", dir, "--screen", "first_page", "--server", "http://127.0.0.1:9");
        Assert.True(again.ExitCode == 0, again.Output + again.Errors);
        Assert.Equal((700, 1000), Size(Shot("again")));
        // Left full screen, it opens full screen.
        var full = Game.WithScript(display, $"wait 0.5\nscreenshot {Shot("full_again")}\nquit\n", dir, "--screen", "first_page", "--server", "http://127.0.0.1:9");
        Assert.Equal((1280, 2000), Size(Shot("full_again")));
        Assert.True(full.ExitCode == 0, full.Output + full.Errors);
    }

    private static (int, int) Size(string png)
    {
        var p = Png.Read(png);
        return (p.Width, p.Height);
    }

    [WindowFact]
    public void A_script_line_that_cannot_run_stops_the_game_with_its_line_number()
    {
        var dir = WorkDir("fail");
        var run = Game.WithScript(display, "wait 0.2\n\n# nothing of that name\ntap no_such_button\nquit\n", dir, "--screen", "first_page");
        Assert.NotEqual(0, run.ExitCode);
        Assert.Contains("script line 4:", run.Errors);
        Assert.Contains("no node 'no_such_button' on screen 'first_page'", run.Errors);
    }

    private static int FreePort()
    {
        // Port 0 makes the system pick a free one. The listener is stopped before returning so
        // that the game can bind the number itself; nothing reserves it from then on.
        var l = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        l.Start();
        var port = ((System.Net.IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    [WindowFact]
    public void A_second_window_on_the_same_data_folder_carries_on_when_the_first_closes()
    {
        var dir = WorkDir("two");
        var data = Path.Combine(dir, "data");
        var port = FreePort().ToString(System.Globalization.CultureInfo.InvariantCulture);
        // The first window hosts the server (started as its player goes to type) and closes while the second is filling in its form.
        using var first = StartServing("expect login 30\ntap mobile\nwait 4\nquit\n", dir, data, port);
        // By now the first window has written its address file, so this one finds a server already
        // running. Its "wait 6" outlasts the first window's "wait 4", which puts the registration
        // after the first has closed.
        using var second = Game.Start(display, """
            expect login 30
            tap sign_up
            expect resgister
            wait 6
            type nametxt Asha
            type mobile 9876543210
            type password secret77
            type confirm_password secret77
            tap registeradd
            tap accept
            expect reffer_entry 30
            tap skip
            expect prize_open
            print name
            quit
            """, dir, data, "--port", port);
        var one = first.Finish();
        var two = second.Finish();
        Assert.True(one.ExitCode == 0, $"the first window exited with {one.ExitCode}:\n{one.Output}\n{one.Errors}");
        Assert.True(two.ExitCode == 0, $"the second window exited with {two.ExitCode}:\n{two.Output}\n{two.Errors}");
        Assert.Contains($"started in this window at http://127.0.0.1:{port}", one.Output);
        Assert.Contains("(in another window on this machine)", two.Output);
        // The registration went through on the second window's own server, on the same database.
        var took = two.Output.IndexOf($"server: started in this window at http://127.0.0.1:{port} with its database in {Path.Combine(data, "kavro-ludo")}", StringComparison.Ordinal);
        Assert.True(took > 0, two.Output);
        Assert.True(two.Output.IndexOf("POST application/user_insert.php", StringComparison.Ordinal) < took, two.Output);
        // The script's "print name" writes the lobby's name on a line of its own, which proves the
        // registered player was loaded.
        Assert.Contains("\nAsha\n", two.Output.Replace("\r", ""));
    }

    [WindowFact]
    public void A_window_told_to_terminate_closes_like_its_close_button_and_hands_on_its_server()
    {
        var dir = WorkDir("term");
        var data = Path.Combine(dir, "data");
        var port = FreePort().ToString(System.Globalization.CultureInfo.InvariantCulture);
        // The script would wait 120 seconds, longer than the 90 that Finish allows, so only the
        // signal can end this run in time.
        using var first = StartServing("expect login 30\ntap mobile\nwait 120\nquit\n", dir, data, port);
        Thread.Sleep(2000);
        // Returns when the kill command has ended, not the game; the Finish below waits for the
        // game itself.
        first.Terminate();
        var one = first.Finish();
        // A process that simply dies of SIGTERM reports 143, so 0 means the game handled the
        // signal and left in order.
        Assert.True(one.ExitCode == 0, $"the window exited with {one.ExitCode}:\n{one.Output}\n{one.Errors}");

        // Its data folder is free: the next window runs the server itself (once its player goes to type).
        var two = Game.WithScript(display, "expect login 30\ntap mobile\nwait 1\nquit\n", dir, "--port", port);
        Assert.Equal(0, two.ExitCode);
        Assert.Contains($"started in this window at http://127.0.0.1:{port}", two.Output);
    }

    /// <summary>Starts a window that runs the data folder's server, once it has said where.</summary>
    private Game.Running StartServing(string script, string dir, string data, string port)
    {
        var window = Game.Start(display, script, dir, data, "--port", port);
        var address = Path.Combine(data, "kavro-ludo", EmbeddedServer.AddressFileName);
        // The address file is the sign that the server is up, so the data folder must not hold one
        // from an earlier run. After 30 seconds the window is returned all the same, and the
        // caller's assertions report the failure with the game's output. The caller owns the
        // window and disposes it.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!File.Exists(address) && clock.Elapsed.TotalSeconds < 30) Thread.Sleep(50);
        return window;
    }
}
