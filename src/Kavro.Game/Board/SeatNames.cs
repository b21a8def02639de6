/*
 * Fills in the name, kind label and computer badge of the four seats from the match record, once,
 * when the component starts. Later changes to the record are not picked up here. The same step
 * also writes to the record, setting whether the opponent is online.
 */
using Kavro.Protocol;
using Kavro.Engine;
using Kavro.Game.Turns;

namespace Kavro.Game.Board;

/// <summary>The seats' names, and the computer badge on every seat this app plays.</summary>
public sealed class SeatNames : Component
{
    private MatchRecord Record => App.Get<MatchRecord>();
    private MatchRecord.SetUp Seats => Record.Seats;
    [NodeName("pt1")] public Label Name1 = null!;
    [NodeName("pt2")] public Label Name2 = null!;
    [NodeName("pt3")] public Label Name3 = null!;
    [NodeName("pt4")] public Label Name4 = null!;
    [NodeName("kind1")] public Label Kind1 = null!;
    [NodeName("kind2")] public Label Kind2 = null!;
    [NodeName("kind3")] public Label Kind3 = null!;
    [NodeName("kind4")] public Label Kind4 = null!;
    [NodeName("robot1")] public Picture Robot1 = null!;
    [NodeName("robot2")] public Picture Robot2 = null!;
    [NodeName("robot3")] public Picture Robot3 = null!;
    [NodeName("robot4")] public Picture Robot4 = null!;

    public override void Start()
    {
        Record.OnlineOpponent = Seats.GamePlayType == GameType.Online;
        // The arrays run in seat order, so index k - 1 is seat k, as in Seats.Names.
        Label[] names = [Name1, Name2, Name3, Name4], kinds = [Kind1, Kind2, Kind3, Kind4];
        Picture[] robots = [Robot1, Robot2, Robot3, Robot4];
        for (var k = 1; k <= 4; k++)
        {
            names[k - 1].Text = Seats.Names[k - 1];
            var kind = Record.KindText(k);
            // A seat without a kind text gets an empty, inactive label.
            kinds[k - 1].Text = kind ?? "";
            kinds[k - 1].Active = kind != null;
            robots[k - 1].Active = Record.IsComputer(k);
        }
    }

}
