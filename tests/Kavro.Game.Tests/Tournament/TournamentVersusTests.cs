/*
 * Checks names and colour shapes on the versus panel of a tournament match. Open brings the app to
 * the colour choice with a given seat count and the token marks on or off; a test then taps a
 * colour or searches the node tree. Expected shapes and tints come from SeatMarks and SeatTint, so
 * the panel is held to the same rules as those helpers.
 */
using Kavro.Engine;
using Kavro.Game.Account;
using Kavro.Game.Board;
using Kavro.Game.Platform;
using Kavro.Game.Shell;

namespace Kavro.Game.Tests.Tournament;

/// <summary>The tournament match's colour screen and versus panel, before any request.</summary>
public class TournamentVersusTests
{
    /// <summary>
    /// The first frame has to come before the settings: opening the entry page makes a fresh set-up
    /// record, which would discard a player count written earlier.
    /// </summary>
    private static HeadlessHost Open(int seats, bool marks)
    {
        var host = new HeadlessHost(GameApp.Create(new GameOptions { FirstScreen = "first_page", Random = new Random(4) }));
        host.Frame();
        host.App.Get<AccessSettings>().SetTokenMarks(marks);
        host.App.Session().PlayerName = "Kiran";
        host.App.Seats().PlayerCount = seats;
        host.App.SwitchTo(ScreenNames.TournamentColourChoice);
        host.Frame();
        Assert.Equal(ScreenNames.TournamentColourChoice, host.ScreenName);
        return host;
    }

    [Theory]
    [InlineData(2)]
    [InlineData(4)]
    public void The_player_is_named_as_on_the_board_and_each_avatar_carries_its_seats_shape(int seats)
    {
        var host = Open(seats, marks: true);
        var layout = seats == 2 ? "vs/player_2/" : "vs/player_4/";
        // With two players the only opponent is seat 2; with four they are seats 1 to 3. Holders
        // count from zero, so vs_seat0 shows seat 2 in the first case and seat 1 in the second.
        int[] opponents = seats == 2 ? [2] : [1, 2, 3];
        // The board's name for the player's seat is the versus panel's.
        Assert.Equal("Kiran", host.App.Seats().Names[3]);
        host.Tap("red");
        host.Frame();
        // The loop runs one step past the opponents on purpose: that last step checks the player's
        // own avatar, vs_you, which stands for seat 4.
        for (var k = 0; k <= opponents.Length; k++)
        {
            var (holder, seat) = k < opponents.Length ? ("vs_seat" + k, opponents[k]) : ("vs_you", 4);
            var mark = host.Node<Picture>(layout + holder + "/avatar_mark");
            Assert.Equal(Pictures.Shape(SeatMarks.ColourShown(host.App, seat)), mark.Image);
            Assert.Equal(SeatTint.Tint(SeatMarks.ColourShown(host.App, seat)), mark.Tint);
        }
        // The player's seat takes the picked colour's shape.
        Assert.Equal(Pictures.Shape(1), host.Node<Picture>(layout + "vs_you/avatar_mark").Image);
    }

    [Fact]
    public void Without_the_marks_no_avatar_carries_a_shape()
    {
        var host = Open(4, marks: false);
        // The whole tree is searched by bare name, so a mark under any holder or layout fails the
        // test.
        Assert.DoesNotContain(host.Screen.Root.Descendants(), n => n.Name == "avatar_mark");
    }
}
