/*
 * Builds the match screen for three screen names alike, layering background, header, board picture
 * and one name label per seat.
 */
using Kavro.Engine;
using Kavro.Game.Shell;
using Kavro.Game.Shell.Ui;

namespace Kavro.Game.Board;

/// <summary>The match screens. The board and its components are laid out here.</summary>
public static class GamePlayScreen
{
    [Screen("game_play")]
    [Screen("new game play")]
    [Screen("pvt game play")]
    public static void Build(Screen s)
    {
        Kit.Background(s);
        Kit.Header(s, "Match", () => s.App.SwitchTo("first_page"), "exit");
        s.Add(new Picture("board", Pictures.Board, Kit.W / 2, 960, 1040, 1040));
        // Labels follow the corners of BoardGeometry's bases, clockwise from seat 1 at top-left;
        // seat 3, for example, gets x 810, y 1560, bottom-right.
        for (var seat = 1; seat <= 4; seat++)
            Kit.Text(s.Root, "pt" + seat, player_status.name1[seat - 1], seat is 1 or 4 ? 270 : 810, seat <= 2 ? 360 : 1560, 400, 70);
    }
}
