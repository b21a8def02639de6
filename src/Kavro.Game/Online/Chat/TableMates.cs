using Kavro.Game.Platform;
using Kavro.Protocol.Rooms;

namespace Kavro.Game.Online.Chat;

/// <summary>
/// The other players of the table this game sat at last, by id, kept after they (or this player) left it, so a
/// report or a block can still name them on the result screen. The service checks every one itself.
/// </summary>
public sealed class TableMates(IRoomService rooms) : IRoomListener
{
    private readonly List<RoomPlayer> _players = [];
    private readonly HashSet<string> _blocked = new(StringComparer.Ordinal);

    public IReadOnlyList<RoomPlayer> Players => _players;

    /// <summary>Players this game blocked since it started (the service keeps the blocks for good).</summary>
    public bool IsBlocked(string playerId) => _blocked.Contains(playerId);

    public void OnJoined(RoomInfo room)
    {
        _players.Clear();
        foreach (var p in room.Players) Add(p);
    }

    public void OnRejoined(RoomInfo room, IReadOnlyList<RoomMessage> log) => OnJoined(room);

    public void OnPlayerEntered(RoomPlayer player) => Add(player);

    public void OnBlocked(string playerId, bool block, ReportAnswer answer)
    {
        if (!answer.Ok) return;
        if (block) _blocked.Add(playerId);
        else _blocked.Remove(playerId);
    }

    private void Add(RoomPlayer p)
    {
        if (p.Id == "" || p.Id == rooms.PlayerId) return;
        _players.RemoveAll(x => x.Id == p.Id);
        _players.Add(p);
    }
}
