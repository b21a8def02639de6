using Kavro.Engine;
using Kavro.Game.Board;
using Kavro.Game.Turns;
using Kavro.Protocol;
using Kavro.Protocol.Rooms;
using Kavro.Protocol.Rules;

namespace Kavro.Game.Online.Table;

/// <summary>
/// A table of three or four as this app shows it: the service's seats turned so that this app's player
/// sits on seat 4 (blue, nearest the player), the others in the order of travel, each named, the
/// people marked as online players and the service's computer seats as computer players.
/// </summary>
public static class TableView
{
    /// <summary>Sets the match up from the service's seating: four seats, played by the service, this app's own on seat 4.</summary>
    public static bool SetUp(App app, TableSeating seating, string ownId)
    {
        var own = seating.SeatOf(ownId);
        if (own == 0) return false;
        var record = app.Get<MatchRecord>();
        var s = record.Seats;
        var entry = app.Get<MatchEntry>();
        s.ByService = true;
        s.Table = true;
        s.TableSeat = own;
        s.PlayerCount = 4;
        s.PlayerSeats[0] = 2;
        s.PlayerSeats[1] = 4;
        s.ExpertSeat = 0;
        s.FirstSeat = TableSeating.ToLocal(seating.FirstSeat, own);
        s.GamePlayType = GameType.CoinMatch;
        var ids = new string[4];
        for (var seat = 1; seat <= 4; seat++)
        {
            var local = TableSeating.ToLocal(seat, own);
            s.Names[local - 1] = local == 4 ? "YOU" : seating.Names[seat - 1];
            // The board plays no seat but its own: another window's person is a remote seat like a computer's, named as a person.
            s.Kinds[local - 1] = local == 4 ? SeatKind.Human : SeatKind.Computer;
            s.TablePeople[local - 1] = local != 4 && seating.Kinds[seat - 1] == SeatKind.Human;
            ids[local - 1] = seating.Ids[seat - 1];
        }
        entry.SpecialComputer = false;
        (entry.Seat1Id, entry.Seat2Id, entry.Seat3Id) = (ids[0], ids[1], ids[2]);
        app.Get<OnlineMatchInfo>().Seating = seating;
        return true;
    }

    /// <summary>A token as the service names it ("r1" of its seat 1) turned into the token this board shows.</summary>
    public static string LocalToken(MatchRecord.SetUp s, string serviceToken)
    {
        var t = LudoRules.TokenIndex(serviceToken);
        if (t == LudoRules.NoToken) return serviceToken;
        var seat = LudoRules.SeatOf(t);
        var local = TableSeating.ToLocal(seat, s.TableSeat);
        return LudoRules.TokenId(LudoRules.FirstToken(local) + t - LudoRules.FirstToken(seat));
    }

    public static int LocalSeat(MatchRecord.SetUp s, int serviceSeat) => TableSeating.ToLocal(serviceSeat, s.TableSeat);

    /// <summary>The seat on this board of a player at the table, 0 for none.</summary>
    public static int LocalSeatOf(App app, string playerId) =>
        app.Get<OnlineMatchInfo>().Seating is { } seating && seating.SeatOf(playerId) is var seat and > 0
            ? LocalSeat(app.Get<MatchRecord>().Seats, seat) : 0;

    /// <summary>A person left or gave up: the service's computer player plays their seat on, and the board says so.</summary>
    public static void ComputerTakesOver(App app, int localSeat)
    {
        if (localSeat is < 1 or > 3) return;
        app.Get<MatchRecord>().Seats.TablePeople[localSeat - 1] = false;
    }
}
