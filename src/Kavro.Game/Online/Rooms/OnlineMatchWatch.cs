using Kavro.Game.Platform;
using Kavro.Game.Board;

namespace Kavro.Game.Online.Rooms;

/// <summary>
/// Hears the service's start and end of every online match whatever screen is open, so the result
/// screen has the service's word even when it arrives after the board closed.
/// </summary>
public sealed class OnlineMatchWatch(OnlineMatchInfo onlineMatchInfo, IRoomService? rooms = null) : IRoomListener
{
    public void OnMatchStarted(string commitment)
    {
        onlineMatchInfo.Commitment = commitment;
        onlineMatchInfo.Seed = rooms?.OwnSeed ?? "";
        onlineMatchInfo.Code = rooms?.Room?.Name ?? "";
        onlineMatchInfo.Result = null;
        onlineMatchInfo.Seen.Clear();
        onlineMatchInfo.Heard.Clear();
        onlineMatchInfo.OpponentLeft = false;
        onlineMatchInfo.GaveUp = false;
        onlineMatchInfo.Seating = null;
    }

    /// <summary>Every die this app was sent, to hold against the rolls the service reveals.</summary>
    public void OnEvent(byte code, string[] payload, Protocol.Rooms.RoomPlayer sender)
    {
        if (code is Protocol.Rooms.RoomEvents.DieRolled or Protocol.Rooms.RoomEvents.TokenMoved or Protocol.Rooms.RoomEvents.PassTurn
            && onlineMatchInfo.Commitment != "" && onlineMatchInfo.Result == null)
            onlineMatchInfo.Heard.Add((code, payload, sender));
        if (code == Protocol.Rooms.RoomEvents.DieRolled && onlineMatchInfo.Commitment != "" && onlineMatchInfo.Result == null
            && payload is [{ Length: 1 } d] && d[0] is >= '1' and <= '6')
            onlineMatchInfo.Seen.Add(d[0] - '0');
    }

    public void OnMatchEnded(Protocol.Rooms.MatchResult result) => onlineMatchInfo.Result = result;
}
