/*
 * Copies the match record's seat set-up into the name, kind and badge widgets once, at start; a
 * later change to the record does not reach them from here.
 */
using Kavro.Protocol;
using Kavro.Engine;
using Kavro.Game.Shell.Ui;
using Kavro.Game.Turns;

namespace Kavro.Game.Board;

/// <summary>The seats' names, and the computer badge on every seat the device plays.</summary>
public sealed class player_name : Component
{
    private MatchRecord Record => App.Get<MatchRecord>();
    private MatchRecord.SetUp player_status => Record.Seats;
    /// <summary>
    /// These and the widgets below must be assigned before Start, which dereferences them for all
    /// four seats.
    /// </summary>
    public Label pt1 = null!, pt2 = null!, pt3 = null!, pt4 = null!;
    public Label kind1 = null!, kind2 = null!, kind3 = null!, kind4 = null!;
    public Picture robot1 = null!, robot2 = null!, robot3 = null!, robot4 = null!;

    public override void Start()
    {
        // Written either way, so any game type but pvt resets the flag to false.
        Record.online_opponent = player_status.game_play_type == GameType.pvt;
        Label[] names = [pt1, pt2, pt3, pt4], kinds = [kind1, kind2, kind3, kind4];
        Picture[] robots = [robot1, robot2, robot3, robot4];
        // Seats count from 1, arrays from 0: seat 4 reads index 3.
        for (var k = 1; k <= 4; k++)
        {
            names[k - 1].Text = player_status.name1[k - 1];
            var kind = Record.KindText(k);
            kinds[k - 1].Text = kind ?? "";
            kinds[k - 1].Active = kind != null;
            robots[k - 1].Active = Record.IsComputer(k);
        }
    }

}
