using Kavro.Engine;
using Kavro.Game.Platform;
using Kavro.Game.Turns;

namespace Kavro.Game.Online.Rooms;

/// <summary>
/// A screen's hearer of the room service: registered when its screen opens and taken off when the
/// screen ends, so only the receivers of the open screen see room calls.
/// </summary>
public abstract class RoomReceiver : Component, IRoomListener
{
    protected IRoomService? Rooms { get; private set; }

    public override void Start()
    {
        Rooms = App.TryGet<IRoomService>();
        Rooms?.AddListener(this);
    }

    public override void OnEnd() => Rooms?.RemoveListener(this);

    /// <summary>Signs in to the room service with the stored account (region "in").</summary>
    protected void Connect()
    {
        var store = App.Get<ISettingsStore>();
        Rooms?.Connect(Protocol.Rooms.RoomEvents.Region, store.GetString("mobile"), store.GetString("password"));
    }

    public virtual void OnConnected() { }
    public virtual void OnConnectFailed(string why) { }
    public virtual void OnJoined(Protocol.Rooms.RoomInfo room) { }
    public virtual void OnJoinRandomFailed(string why) { }
    public virtual void OnJoinFailed(string why) { }
    public virtual void OnCreateFailed(string why) { }
    public virtual void OnPlayerEntered(Protocol.Rooms.RoomPlayer player) { }
    public virtual void OnPlayerLeft(Protocol.Rooms.RoomPlayer player) { }
    public virtual void OnEvent(byte code, string[] payload, Protocol.Rooms.RoomPlayer sender) { }
    public virtual void OnReconnecting(Protocol.Rooms.RoomPlayer player, int secondsLeft) { }
    public virtual void OnPlayerBack(Protocol.Rooms.RoomPlayer player) { }
    public virtual void OnMatchStarted(string commitment) { }
    public virtual void OnMatchEnded(Protocol.Rooms.MatchResult result) { }
    public virtual void OnRefused(string what, string why) { }
    public virtual void OnFeeReturned(Protocol.Rooms.FeeReturn answer) { }
    public virtual void OnDisconnected() { }
    public virtual void OnConnectionLost() { }
    public virtual void OnConnectionBack() { }
    public virtual void OnRejoined(Protocol.Rooms.RoomInfo room, IReadOnlyList<Protocol.Rooms.RoomMessage> log) { }
}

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

/// <summary>
/// Hears the service's start and end of every online match whatever screen is open, so the result
/// screen has the service's word even when it arrives after the board closed.
/// </summary>
public sealed class OnlineMatchWatch(OnlineMatchInfo OnlineMatchInfo, IRoomService? rooms = null) : IRoomListener
{
    public void OnMatchStarted(string commitment)
    {
        OnlineMatchInfo.Commitment = commitment;
        OnlineMatchInfo.Seed = rooms?.OwnSeed ?? "";
        OnlineMatchInfo.Code = rooms?.Room?.Name ?? "";
        OnlineMatchInfo.Result = null;
        OnlineMatchInfo.Seen.Clear();
        OnlineMatchInfo.Heard.Clear();
        OnlineMatchInfo.OpponentLeft = false;
        OnlineMatchInfo.GaveUp = false;
    }

    /// <summary>Every die this phone was sent, to hold against the rolls the service reveals.</summary>
    public void OnEvent(byte code, string[] payload, Protocol.Rooms.RoomPlayer sender)
    {
        if (code is Protocol.Rooms.RoomEvents.DieRolled or Protocol.Rooms.RoomEvents.TokenMoved or Protocol.Rooms.RoomEvents.PassTurn
            && OnlineMatchInfo.Commitment != "" && OnlineMatchInfo.Result == null)
            OnlineMatchInfo.Heard.Add((code, payload, sender));
        if (code == Protocol.Rooms.RoomEvents.DieRolled && OnlineMatchInfo.Commitment != "" && OnlineMatchInfo.Result == null
            && payload is [{ Length: 1 } d] && d[0] is >= '1' and <= '6')
            OnlineMatchInfo.Seen.Add(d[0] - '0');
    }

    public void OnMatchEnded(Protocol.Rooms.MatchResult result) => OnlineMatchInfo.Result = result;
}

/// <summary>What one game remembers of its online match between its screens.</summary>
public sealed class OnlineMatchInfo
{
    /// <summary>The dice commitment the service published when the current match began.</summary>
    public string Commitment = "";
    /// <summary>The seed this app sent for the current match's dice.</summary>
    public string Seed = "";
    /// <summary>The current match's code: the name of its room.</summary>
    public string Code = "";
    /// <summary>The service's result of the last online match, when it has arrived.</summary>
    public Protocol.Rooms.MatchResult? Result;
    /// <summary>The dice this phone was sent during the match, in order.</summary>
    public readonly List<int> Seen = [];
    /// <summary>The match's board events in order, from its start (a computer may move before the board opens).</summary>
    public readonly List<(byte Code, string[] Payload, Protocol.Rooms.RoomPlayer Sender)> Heard = [];
    /// <summary>The other side left after the match began and before its board opened.</summary>
    public bool OpponentLeft;
    /// <summary>This side gave up the match (event 10): it has lost, whatever the other side does next.</summary>
    public bool GaveUp;

    /// <summary>The result belongs to the match just played.</summary>
    public bool HasResult => Result is { } r && Commitment != "" && r.Dice.Commitment == Commitment;

    /// <summary>The whole proof of the match just played, once the service revealed its secret: its dice as this app received them.</summary>
    public Protocol.Rooms.DiceProof? Proof => HasResult ? Protocol.Rooms.DiceProof.Of(Code, Result!.Dice, Seen) : null;

    /// <summary>The service's word on whether this phone's player won the match just played, or null before it has spoken.</summary>
    public bool? Won(string playerId) => HasResult ? Result!.WinnerId == playerId : null;
}
