using Kavro.Game.Board;
using Kavro.Engine;
using Kavro.Game.Account;
using Kavro.Protocol.Rooms;

namespace Kavro.Game.Online.Rooms;

/// <summary>
/// The lobby's "Rejoin your match": a window closed mid-match and opened again inside the service's
/// grace takes its seat back, and the board stands where the match is. Past the grace, or when the
/// service says the match is over, the note goes and the player is told what happened.
/// </summary>
public sealed class RejoinOffer : RoomReceiver
{
    private OnlineMatchInfo OnlineMatchInfo => App.Get<OnlineMatchInfo>();
    private Account.PlayerProfile PlayerProfile => App.Get<Account.PlayerProfile>();
    public const string Title = "Rejoin your match";
    public const string Offer = "Your online match is still on. Rejoin it before your seat's time runs out.";
    public const string Rejoining = "Rejoining your match…";
    public const string TimedOut =
        "Your online match went on while the game was closed. You were away longer than 15 seconds, so it was lost by time-out.";
    public const string NoServer = "The game's server cannot be reached. Try again.";

    public static string EndedWhileAway(bool won) =>
        won ? "Your online match ended while the game was closed: you won." : "Your online match ended while the game was closed: you lost.";

    /// <summary>The service's words, with what they mean for the player.</summary>
    public static string NotRejoined(string why) =>
        why.Contains("fee", StringComparison.OrdinalIgnoreCase) ? why
        : $"Your seat in the online match is gone ({why.TrimEnd('.')}), so it was lost by time-out.";

    private RejoinNote? _note;
    private bool _asked;
    // The offer's panel, set as it is built.
    [NodeName("_pop")] private Node _popUp = null!;
    private Label _text = null!;
    private Node _yes = null!, _no = null!, _close = null!;

    private string? Folder => App.TryGet<Platform.GameOptions>()?.DataFolder;

    /// <summary>Adds the offer's panel and its component to a screen (the lobby).</summary>
    public static void Build(Screen s)
    {
        var c = s.Attach(new RejoinOffer());
        var popUp = Kit.Modal(s, "rejoin_pop", 900, 680, Title, order: 950);
        var card = Kit.ModalCard(popUp);
        c._popUp = popUp;
        c._text = Kit.Paragraph(card, "rejoin_text", "", 450, 245, 800, 170, Theme.BodySize, align: Align.Center);
        c._text.VAlign = VAlign.Middle;
        c._yes = Kit.Primary(card, "rejoin_btn", Title, 450, 430, c.RejoinButton, 760, 120);
        ((Button)c._yes).Operation = "RejoinOffer.rejoin_btn";
        c._no = Kit.CardSecondary(card, "rejoin_no", "Not now", 450, 570, c.RejoinNo, 760, 90);
        ((Button)c._no).Operation = "RejoinOffer.rejoin_no";
        c._close = Kit.CardSecondary(card, "rejoin_close", "Close", 450, 570, c.RejoinClose, 760, 100);
        ((Button)c._close).Operation = "RejoinOffer.rejoin_close";
    }

    public override void Start()
    {
        base.Start();
        _note = RejoinNote.Load(Folder);
        if (_note is null) return;
        if (_note.PlayerId != PlayerProfile.PlayerId || Rooms is null)
        {
            Forget();
            return;
        }
        if (!_note.Fresh(App.Now))
        {
            // Told until the player closes the message: the note goes then.
            _note = null;
            Tell(TimedOut);
            return;
        }
        Show(Offer, offer: true);
    }

    /// <summary>Takes the seat back: signs in to the room service first when it is not yet.</summary>
    public void RejoinButton()
    {
        if (_note is null) return;
        _asked = true;
        Show(Rejoining, offer: false, close: false);
        if (Rooms!.IsConnected) Ask();
        else Connect();
    }

    /// <summary>Declined: the seat is left to its grace and the match ends by time-out.</summary>
    public void RejoinNo()
    {
        Forget();
        _popUp.Hide();
    }

    public void RejoinClose()
    {
        Forget();
        _popUp.Hide();
    }

    private void Ask() => Rooms!.Rejoin(_note!.Room, _note.Actor, 0, replay: true);

    public override void OnConnected()
    {
        if (_asked && _note != null) Ask();
    }

    public override void OnConnectFailed(string why)
    {
        if (!_asked) return;
        _asked = false;
        App.Log($"rejoin: sign-in failed ({why})");
        Show(NoServer, offer: true);
    }

    public override void OnRejoined(RoomInfo room, IReadOnlyList<RoomMessage> log)
    {
        if (!_asked || _note is null) return;
        _asked = false;
        var rejoined = RejoinedMatch.From(log, PlayerProfile.PlayerId, _note.Master == 1);
        if (rejoined.Ended is { } ended || rejoined.Commitment.Length == 0)
        {
            Forget();
            Rooms!.Leave();
            Tell(rejoined.Ended is { } r ? EndedWhileAway(r.WinnerId == PlayerProfile.PlayerId) : TimedOut);
            return;
        }
        _note.Restore(App);
        App.Get<Turns.MatchRecord>().Seats.Variant = rejoined.State.Variant;
        OnlineMatchInfo.Commitment = rejoined.Commitment;
        OnlineMatchInfo.Seed = _note.Seed;
        OnlineMatchInfo.Code = room.Name;
        OnlineMatchInfo.Result = null;
        OnlineMatchInfo.Seen.Clear();
        OnlineMatchInfo.Seen.AddRange(rejoined.Dice);
        OnlineMatchInfo.Heard.Clear();
        OnlineMatchInfo.OpponentLeft = false;
        OnlineMatchInfo.GaveUp = false;
        App.SetService(rejoined);
        App.Log($"rejoin: back in {room.Name} after {log.Count} messages, {rejoined.Dice.Count} dice");
        SwitchTo(ScreenNames.OnlineBoard);
    }

    public override void OnJoinFailed(string why)
    {
        if (!_asked) return;
        _asked = false;
        Forget();
        Tell(NotRejoined(why));
    }

    private void Forget()
    {
        _note = null;
        RejoinNote.Drop(Folder);
    }

    private void Tell(string text) => Show(text, offer: false, close: true);

    private void Show(string text, bool offer, bool close = false)
    {
        _text.Text = text;
        _yes.SetActive(offer);
        _no.SetActive(offer);
        _close.SetActive(close);
        _popUp.Show();
    }
}
