using Kavro.Engine;
using Kavro.Game.Account;

namespace Kavro.Game.Online.Rooms;

/// <summary>
/// The room service's sign-in before anything is paid: a match that pays is played by the service,
/// so no fee is taken until the service has said yes. A refusal ("Too many attempts…") or no
/// answer is said at once, in the service's words or the game's. A fee an earlier entry paid and
/// no match used (the window closed at a table, a search whose room is gone) is asked back first:
/// a new fee would otherwise close it as lost.
/// </summary>
public sealed class RoomGate : RoomReceiver
{
    /// <summary>How long the sign-in may take before the player is told the service cannot be reached.</summary>
    public const double AnswerSeconds = 15;
    /// <summary>The stored key of the last fee paid, until a match used it or it came back.</summary>
    public const string UnplayedKey = "unplayed_fee";

    private Action? _then;
    private Action<string>? _refused;
    private double _until;
    private string _keep = "";
    private bool _reclaiming;

    /// <summary>A sign-in is asked and not yet answered.</summary>
    public bool Waiting => _then != null;

    /// <summary>The fee of this entry is paid: its key is kept until a match used it or it came back.</summary>
    public static void Paid(App app, string key) => app.Get<Platform.ISettingsStore>().SetString(UnplayedKey, key);

    /// <summary>The kept fee came back, or the server holds it unplayed no more.</summary>
    public static void Settled(App app, string key)
    {
        var store = app.Get<Platform.ISettingsStore>();
        if (store.GetString(UnplayedKey) == key) store.SetString(UnplayedKey, "");
    }

    /// <summary>Runs <paramref name="then"/> once the service is signed in (at once when there is none) and an earlier
    /// unplayed fee, other than <paramref name="keep"/>, has been asked back; <paramref name="refused"/> gets the words of a refusal.</summary>
    public void Ready(Action then, Action<string> refused, string keep = "")
    {
        if (Rooms == null)
        {
            then();
            return;
        }
        _then = then;
        _refused = refused;
        _keep = keep;
        _until = App.Time + AnswerSeconds;
        if (Rooms.IsConnected) OnConnected();
        else Connect();
    }

    public override void OnConnected()
    {
        if (_then == null || _reclaiming) return;
        var earlier = Store.GetString(UnplayedKey);
        if (earlier != "" && earlier != _keep)
        {
            _reclaiming = true;
            _until = App.Time + AnswerSeconds;
            Rooms!.ReturnFee(earlier);
            return;
        }
        Go();
    }

    public override void OnFeeReturned(Protocol.Rooms.FeeReturn answer)
    {
        if (!_reclaiming) return;
        _reclaiming = false;
        var earlier = Store.GetString(UnplayedKey);
        if (answer.Ok)
        {
            App.Log($"rooms: an earlier unplayed fee of {answer.Fee} came back");
            Match.CoinUpdate.Commit(App, (int)answer.Bonus, (int)answer.Special, (int)answer.Win);
        }
        // Back, or no longer the player's to ask for (played, or never booked): either way nothing is left to ask.
        if (answer.Ok || Matchmaking.ComputerRoom.NoFeeHeld(answer.Error)) Settled(App, earlier);
        Go();
    }

    private Platform.ISettingsStore Store => App.Get<Platform.ISettingsStore>();

    private void Go()
    {
        var then = _then;
        Clear();
        then?.Invoke();
    }

    public override void OnConnectFailed(string why) => Refuse(why == "" ? Messages.NoInternet : why);

    public override double NextDue => _then == null ? double.PositiveInfinity : _until;

    public override void Update(float dt)
    {
        if (_then == null || App.Time < _until) return;
        if (_reclaiming)
        {
            // The earlier fee's answer is late: it stays kept for the next entry, and this one goes on.
            _reclaiming = false;
            Go();
            return;
        }
        // No answer: the half-made connection is closed, so a late sign-in starts nothing.
        Rooms?.Disconnect();
        Refuse(Messages.NoInternet);
    }

    private void Refuse(string why)
    {
        var refused = _refused;
        if (_then == null) return;
        Clear();
        App.Log($"rooms: no sign-in before the fee ({why})");
        refused?.Invoke(why);
    }

    private void Clear()
    {
        _then = null;
        _refused = null;
        _reclaiming = false;
    }
}
