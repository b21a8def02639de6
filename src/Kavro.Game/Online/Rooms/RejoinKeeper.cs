using Kavro.Game.Account;
using Kavro.Game.Board;
using Kavro.Protocol;
using Kavro.Game.Turns;

namespace Kavro.Game.Online.Rooms;

/// <summary>
/// Keeps the rejoin note of the online match on the board: written when the board opens and every
/// few seconds while the match goes on, dropped when it ends or the board closes. A window killed
/// mid-match leaves the note behind for the next start.
/// </summary>
public sealed class RejoinKeeper : RoomReceiver
{
    private MatchRecord Record => App.Get<MatchRecord>();
    private MatchRecord.SetUp Seats => App.Get<MatchRecord>().Seats;
    private OnlineMatchInfo OnlineMatchInfo => App.Get<OnlineMatchInfo>();
    private Account.PlayerProfile PlayerProfile => App.Get<Account.PlayerProfile>();
    /// <summary>How often the note is written again (well inside the grace).</summary>
    public const double Every = 2;

    private double _next;
    private bool _on;

    private string? Folder => App.TryGet<Platform.GameOptions>()?.DataFolder;

    public override void Start()
    {
        base.Start();
        _on = Seats.GamePlayType == GameType.Online && !Seats.ByService && Rooms != null;
        _next = 0;
    }

    public override void Update(float dt)
    {
        if (!_on || App.Time < _next) return;
        _next = App.Time + Every;
        if (Record.Match.IsOver || OnlineMatchInfo.HasResult || Rooms!.Room is not { } room) return;
        RejoinNote.Take(App, PlayerProfile.PlayerId, room.Name, room.Actor, Rooms.Delivered, App.Now).Save(Folder);
    }

    public override void OnMatchEnded(Protocol.Rooms.MatchResult result) => Stop();

    public override void OnEnd()
    {
        base.OnEnd();
        Stop();
    }

    private void Stop()
    {
        if (!_on) return;
        _on = false;
        RejoinNote.Drop(Folder);
    }
}
