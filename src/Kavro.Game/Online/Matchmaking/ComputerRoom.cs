using System.Collections;
using System.Globalization;
using Kavro.Engine;
using Kavro.Game.Account;
using Kavro.Game.Board;
using Kavro.Game.Online.Rooms;
using Kavro.Protocol;
using Kavro.Protocol.Rooms;
using Kavro.Game.Turns;

namespace Kavro.Game.Online.Matchmaking;

/// <summary>
/// A match against computer players, played by the room service: a paid coin match, a free game
/// with its prize or a tournament match. The colour screen's line-up (names, ids, the expert's
/// seat) is handed to the service, the versus panel runs its usual time, and the online board
/// opens on the service's match, every computer seat labelled. A lost connection is said in the
/// game's words and a paid fee stays for another start; a refusal the service will not lift, or
/// the player going back, asks the service for the fee back.
/// </summary>
public sealed class ComputerRoom : RoomReceiver
{
    private Board.MatchEntry MatchEntry => App.Get<Board.MatchEntry>();
    private MatchRecord.SetUp Seats => App.Get<MatchRecord>().Seats;
    /// <summary>How long the service may take to start the match once the versus panel is done.</summary>
    public const double AnswerSeconds = 20;

    private IComputerMatchEntry _entry = null!;
    private bool _asked, _sent, _joined, _started, _failed;
    private bool _returning, _returnAsked;

    /// <summary>A refusal another try cannot get past with a fee still held: the fee is to come back.</summary>
    public static bool ForGood(string why) => !Passing(why) && !NoFeeHeld(why);

    /// <summary>Refusals another try may get past: a lost connection, a busy moment.</summary>
    static bool Passing(string why) =>
        why is Messages.NoInternet or "Not connected." or "Too many events." or "A table with that name is already open.";

    /// <summary>The service holds no unplayed fee of this entry (another entry replaced it, or a match began on it).</summary>
    public static bool NoFeeHeld(string why) => why is FeeReturn.NoFee or FeeReturn.Played;

    /// <summary>The room service can play this match: one is at hand, and the screen enters a match that pays.</summary>
    public bool Available => App.TryGet<Platform.IRoomService>() != null && Seats.PlayerCount is 2 or 4 && ModeOf(Screen.Name) != null;

    /// <summary>What the match entered on this screen pays: a coin match, a free game (the lobby's, signed in) or a tournament match.</summary>
    public string? ModeOf(string screen) => Seats.GamePlayType switch
    {
        GameType.CoinMatch when screen == ScreenNames.CoinMatchColourChoice => ComputerMatchOptions.CoinMode,
        GameType.VersusComputer when screen == ScreenNames.ColourChoice => ComputerMatchOptions.FreeMode,
        GameType.Tournament when screen == ScreenNames.TournamentColourChoice => ComputerMatchOptions.TournamentMode,
        _ => null,
    };

    public override void Start()
    {
        base.Start();
        _entry = Screen.All<Component>().OfType<IComputerMatchEntry>().First();
        _asked = _sent = _joined = _started = _failed = false;
    }

    /// <summary>The fee is paid and unplayed: the service is asked to start the match, the versus panel shows meanwhile.</summary>
    public void Begin(string panelText)
    {
        _asked = true;
        _sent = _joined = _started = _failed = false;
        _entry.ShowVersus(panelText);
        if (Rooms!.IsConnected) Ask();
        else Connect();
        StartSequence(Open(), "computer_room.open");
    }

    public override void OnConnected()
    {
        if (_asked && !_sent) Ask();
        if (_returning && !_returnAsked) AskReturn();
    }

    public override void OnConnectFailed(string why)
    {
        if (_asked && !_joined) Refused(Messages.NoInternet);
        if (_returning)
        {
            _returning = false;
            _entry.FeeNotReturned(Messages.NoInternet);
        }
    }

    /// <summary>The paid fee bought no match: the service is asked for it back under this entry's key.</summary>
    public void ReturnFee()
    {
        _returning = true;
        _returnAsked = false;
        if (Rooms!.IsConnected) AskReturn();
        else Connect();
    }

    private void AskReturn()
    {
        _returnAsked = true;
        Rooms!.ReturnFee(_entry.EntryKey);
    }

    public override void OnFeeReturned(FeeReturn answer)
    {
        if (!_returning) return;
        _returning = false;
        if (answer.Ok) _entry.FeeReturned(answer);
        else _entry.FeeNotReturned(answer.Error);
    }

    private void Ask()
    {
        _sent = true;
        Rooms!.StartComputerMatch(Options(ModeOf(Screen.Name) ?? ComputerMatchOptions.CoinMode));
    }

    /// <summary>The match as the colour screen showed it: seat kinds, names and ids, the expert's seat, and what it pays.</summary>
    public ComputerMatchOptions Options(string mode) => new()
    {
        Mode = mode,
        Fee = mode == ComputerMatchOptions.CoinMode ? Seats.EntryFee : 0,
        TournamentId = mode == ComputerMatchOptions.TournamentMode ? App.Get<IChosenTournament>().TournamentId : "",
        MatchNo = mode == ComputerMatchOptions.TournamentMode ? App.Get<IChosenTournament>().MatchNo : 0,
        Seats = Seats.PlayerCount,
        Colour = Seats.PickedColour is >= 1 and <= 4 ? Seats.PickedColour : 4,
        ExpertSeat = MatchEntry.SpecialComputer ? Seats.ExpertSeat : 0,
        Kinds = [.. Seats.Kinds],
        Names = [.. Seats.Names],
        Ids = [MatchEntry.Seat1Id, MatchEntry.Seat2Id, MatchEntry.Seat3Id, ""],
        // A tournament's matches are all the full game.
        Quick = Seats.Quick && mode != ComputerMatchOptions.TournamentMode,
    };

    public override void OnJoined(RoomInfo room)
    {
        if (!_sent || _joined || _failed) return;
        if (!room.Properties.TryGetValue("first", out var first) || !int.TryParse(first, NumberStyles.None, CultureInfo.InvariantCulture, out var seat)
            || !ComputerMatchOptions.SeatsInPlay(Seats.PlayerCount).Contains(seat))
        {
            Refused(Messages.NoInternet);
            return;
        }
        _joined = true;
        Seats.FirstSeat = seat;
    }

    public override void OnMatchStarted(string commitment)
    {
        if (_joined && !_failed) _started = true;
    }

    public override void OnCreateFailed(string why)
    {
        if (_sent && !_joined) Refused(why);
    }

    public override void OnDisconnected()
    {
        if (_sent && !_failed) Refused(Messages.NoInternet);
    }

    private IEnumerator Open()
    {
        yield return Wait.Seconds(ColourChoice.VersusSeconds);
        var until = App.Time + AnswerSeconds;
        yield return Wait.Until(() => _started || _failed || App.Time >= until);
        if (_failed) yield break;
        if (!_started)
        {
            // No word from the service: the room is left, so no match goes on without the player.
            Rooms!.Disconnect();
            Refused(Messages.NoInternet);
            yield break;
        }
        _asked = false;
        Seats.ByService = true;
        SwitchTo(ScreenNames.OnlineBoard);
    }

    private void Refused(string why)
    {
        if (_failed || _started) return;
        _failed = true;
        _asked = false;
        App.Log($"rooms: the computer match did not start ({why})");
        _entry.ComputerMatchRefused(why);
    }
}
