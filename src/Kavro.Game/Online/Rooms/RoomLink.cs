using Kavro.Engine;
using Kavro.Game.Platform;
using Kavro.Game.Turns;
using Kavro.Game.Board;

namespace Kavro.Game.Online.Rooms;

/// <summary>The app's way to the room service for the board (its events) and the lobby (leaving).</summary>
public sealed class RoomLink(App app) : IRoomEvents, IRoomLeave
{
    private OnlineMatchInfo OnlineMatchInfo => app.Get<OnlineMatchInfo>();
    public void Raise(byte code, params string[] payload)
    {
        // Every way this side gives up passes here: its board must not read the other side's leaving as a win.
        if (code == Protocol.Rooms.RoomEvents.PlayerOut && payload is ["1"]) OnlineMatchInfo.GaveUp = true;
        app.TryGet<IRoomService>()?.Raise(code, payload);
    }

    public void RequestRoll() => app.TryGet<IRoomService>()?.RequestRoll();

    /// <summary>The lobby opens: the room and the connection end.</summary>
    public void LeaveAll()
    {
        if (app.TryGet<IRoomService>() is { } rooms && (rooms.IsConnected || rooms.Room != null)) rooms.Disconnect();
    }
}
