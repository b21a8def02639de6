/*
 * Checks that token marks, high contrast and text size chosen in the settings panel reach the
 * board and the colour screens and survive a restart. Each call of Open builds a new app on the
 * same data folder, which stands for closing the game and starting it again. A test therefore
 * makes its choices in one host and reads them in a host opened later; one opened before the
 * choice serves as the plain picture to compare with.
 */
using Kavro.Engine;
using Kavro.Game.Board;
using Kavro.Game.Platform;
using Kavro.Game.Shell;

namespace Kavro.Game.Tests.Shell;

/// <summary>The accessibility group of the settings panel, kept in the real settings file.</summary>
public sealed class AccessSettingsTests : IDisposable
{
    /// <summary>
    /// Shared by the hosts of one test and by no other test, as xUnit makes a new instance for each
    /// case.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kavro-access-" + Guid.NewGuid().ToString("N")[..8]);

    public void Dispose()
    {
        // A missing folder also ends up in the catch, since DirectoryNotFoundException is an
        // IOException. Cleaning up must not fail a test that passed.
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    private HeadlessHost Open(string screen)
    {
        var host = new HeadlessHost(GameApp.Create(new GameOptions
        {
            FirstScreen = screen, ServerUrl = "http://127.0.0.1:9", DataFolder = _dir, Random = new Random(3),
        }));
        host.Frame();
        return host;
    }

    /// <summary>
    /// The shape of seat n is at index n - 1; the colour screen test turns a picture back into a
    /// seat number this way.
    /// </summary>
    private static readonly string[] Shapes = [Pictures.Shape(1), Pictures.Shape(2), Pictures.Shape(3), Pictures.Shape(4)];

    /// <summary>
    /// Ordered seat by seat, r1 to r4 and then g, y and b, so the tokens of seat index s are at s *
    /// 4 to s * 4 + 3. The slices in the marks test rely on this order.
    /// </summary>
    private static string[] TokenPictures(HeadlessHost host) =>
        [.. from seat in "rgyb" from k in "1234" select host.Node<Picture>($"{GamePlayScreen.BoardFrame}/{seat}{k}").Image];

    private static HeadlessHost ToBoard(HeadlessHost host)
    {
        host.Tap("vspc");
        host.Frame();
        Assert.Equal("game_play", host.ScreenName);
        return host;
    }

    [Fact]
    public void Marks_are_off_at_first_and_the_switch_keeps_them_on_in_the_settings_file_for_the_next_start()
    {
        // This has to come before any choice is stored, or it would not show the defaults.
        var plain = ToBoard(Open("first_page"));
        Assert.All(TokenPictures(plain), p => Assert.Equal(Pictures.Token, p));
        Assert.All(Enumerable.Range(1, 4), seat => Assert.False(plain.Visible($"p{seat}/mark{seat}")));

        var lobby = Open("prize_open");
        lobby.Tap("show");
        Assert.True(lobby.Visible("off_marks"));
        // The buttons are named after the present state: off_marks shows while the marks are off,
        // and tapping it turns them on and puts on_marks in its place.
        lobby.Tap("off_marks");
        Assert.True(lobby.Visible("on_marks"));
        lobby.Tap("text_largest");
        Assert.Equal(AccessSettings.ScaleOf(TextSize.Largest), lobby.App.TextScale);

        // A new start reads them back from the file.
        var again = Open("first_page");
        Assert.True(again.App.Get<AccessSettings>().TokenMarks);
        Assert.Equal(TextSize.Largest, again.App.Get<AccessSettings>().TextSize);
        Assert.Equal(AccessSettings.ScaleOf(TextSize.Largest), again.App.TextScale);
        ToBoard(again);
        var pictures = TokenPictures(again);
        // Each seat has one shape of its own and numbers 1..4 on its tokens.
        var marks = pictures.Select(Pictures.TokenMark).ToArray();
        // TokenMark gives (0, 0) for a picture that carries no mark.
        Assert.All(marks, m => Assert.NotEqual((0, 0), m));
        Assert.Equal(4, marks.Select(m => m.Colour).Distinct().Count());
        for (var seat = 0; seat < 4; seat++)
        {
            Assert.Equal([1, 2, 3, 4], marks[(seat * 4)..(seat * 4 + 4)].Select(m => m.Number));
            Assert.Single(marks[(seat * 4)..(seat * 4 + 4)].Select(m => m.Colour).Distinct());
            Assert.True(again.Visible($"p{seat + 1}/mark{seat + 1}"));
            Assert.Equal(Pictures.Shape(marks[seat * 4].Colour), again.Node<Picture>($"p{seat + 1}/mark{seat + 1}").Image);
        }
    }

    [Fact]
    public void Signing_out_keeps_the_accessibility_choices_and_switching_them_off_is_stored_too()
    {
        var lobby = Open("prize_open");
        lobby.Tap("show");
        lobby.Tap("off_marks");
        lobby.Tap("off_contrast");
        lobby.Tap("hide");
        lobby.Tap("menu_btn");
        lobby.Tap("log_out");
        Assert.Equal("first_page", lobby.ScreenName);

        // Signing out clears the player but not these choices, so a fresh start still has the
        // contrast board and marked tokens.
        var again = ToBoard(Open("first_page"));
        Assert.Equal(Pictures.BoardContrast, again.Node<Picture>("board").Image);
        Assert.NotEqual(Pictures.Token, TokenPictures(again)[0]);

        // The on_ buttons can be tapped only because this start read both choices back as on. Off
        // must be written as well, or the next start would bring them back.
        var off = Open("prize_open");
        off.Tap("show");
        off.Tap("on_marks");
        off.Tap("on_contrast");
        var board = ToBoard(Open("first_page"));
        Assert.Equal(Pictures.Board, board.Node<Picture>("board").Image);
        Assert.All(TokenPictures(board), p => Assert.Equal(Pictures.Token, p));
    }

    [Theory]
    [InlineData("free_color 1", "colour_title")]
    [InlineData("prize_color", "colour_title")]
    [InlineData("tournament color", "pick")]
    public void A_colour_screen_names_the_chosen_colour_and_with_marks_shows_each_colours_shape(string screen, string title)
    {
        var plain = Open(screen);
        plain.Tap("green");
        Assert.Equal("Pick your colour: Green", plain.Text(title));
        plain.Tap("yellow");
        Assert.Equal("Pick your colour: Yellow", plain.Text(title));
        // With the marks off the node is not merely hidden, it is not there.
        Assert.False(plain.Exists("green_mark"));

        var lobby = Open("prize_open");
        lobby.Tap("show");
        lobby.Tap("off_marks");
        var marked = Open(screen);
        Assert.Equal([Pictures.Shape(1), Pictures.Shape(2), Pictures.Shape(3), Pictures.Shape(4)],
            new[] { "red", "green", "yellow", "blue" }.Select(c => marked.Node<Picture>(c + "_mark").Image));
        // The shape lies over the colour's button and must not take the tap meant for it.
        Assert.All(new[] { "red", "green", "yellow", "blue" }, c => Assert.True(marked.CanTap(c)));
        // The seats' avatars carry the shape of the colour they will play, and follow the pick.
        var marks = marked.Screen.Root.Descendants().OfType<Picture>().Where(n => n.Name == "avatar_mark").ToList();
        // The avatar checks below are for the two other colour screens.
        if (screen == "tournament color") return;
        Assert.NotEmpty(marks);
        marked.Tap("green");
        marked.Frame();
        // Shape and tint must name the same seat: Shape(3) is at index 2, so the tint must be that
        // of seat 3. A picture that is no shape gives seat 0.
        Assert.All(marks, m => Assert.Equal(m.Tint, SeatTint.Tint(Array.IndexOf(Shapes, m.Image) + 1)));
        // The player's own avatar sits under row4 or p4, depending on the screen. Green is colour
        // 2, so after the pick it shows Shape(2).
        var you = marks.Where(m => m.Parent!.Name is "row4" or "p4").ToList();
        Assert.NotEmpty(you);
        Assert.All(you, m => Assert.Equal(Pictures.Shape(2), m.Image));
    }
}
