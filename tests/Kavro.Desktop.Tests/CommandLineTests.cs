namespace Kavro.Desktop.Tests;

/// <summary>The command line and the script language, read before any window opens.</summary>
public sealed class CommandLineTests
{
    [Fact]
    public void Options_are_read_in_either_form()
    {
        var o = DesktopOptions.Parse(["--server", "http://127.0.0.1:5080/", "--size=1080x1920", "--screen", "login"]);
        Assert.Equal("http://127.0.0.1:5080", o.Server);
        Assert.Equal((1080, 1920), (o.Width, o.Height));
        Assert.Equal("login", o.Screen);
        Assert.False(o.Help);
        var d = DesktopOptions.Parse([]);
        Assert.Equal((540, 960), (d.Width, d.Height));
        Assert.Null(d.Server);
        Assert.True(DesktopOptions.Parse(["--help"]).Help);
    }

    [Theory]
    [InlineData("--size 540", "--size needs WIDTHxHEIGHT")]
    [InlineData("--size 10x10", "--size needs WIDTHxHEIGHT")]
    [InlineData("--server ftp://x", "--server needs an http:// or https:// address")]
    [InlineData("--server", "--server needs a value")]
    [InlineData("--script /no/such/file.txt", "no script file")]
    [InlineData("--fast", "unknown option '--fast'")]
    public void A_bad_option_says_what_is_wrong(string args, string message)
    {
        var e = Assert.Throws<ArgumentException>(() => DesktopOptions.Parse(args.Split(' ')));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void A_script_skips_comments_and_blank_lines_and_keeps_line_numbers()
    {
        var lines = Script.Parse("# set up\n\ntap vspc\r\ntype name Ravi Kumar\n  key shift+tab\nwait 0.5\nscreenshot out/a b.png\nquit\n");
        Assert.Equal([3, 4, 5, 6, 7, 8], lines.Select(l => l.Number));
        Assert.Equal(["tap", "type", "key", "wait", "screenshot", "quit"], lines.Select(l => l.Command));
        Assert.Equal("name Ravi Kumar", lines[1].Rest);
        Assert.Equal("out/a b.png", lines[4].Rest);
    }

    [Theory]
    [InlineData("tap", 1, "'tap' needs a node path")]
    [InlineData("wait 1\nwait soon", 2, "'wait' needs seconds")]
    [InlineData("wait -1", 1, "'wait' needs seconds")]
    [InlineData("\n\nkey hyper", 3, "no key named 'hyper'")]
    [InlineData("tap a b", 1, "'tap' takes one node path")]
    [InlineData("# ok\nclick vspc", 2, "unknown command 'click'")]
    [InlineData("screenshot", 1, "'screenshot' needs a file name")]
    public void A_bad_script_line_is_reported_with_its_number(string script, int line, string message)
    {
        var e = Assert.Throws<ScriptError>(() => Script.Parse(script));
        Assert.Equal(line, e.Line);
        Assert.Contains(message, e.Message);
        Assert.StartsWith($"script line {line}:", e.Message);
    }
}
