using System.Globalization;
using Kavro.Engine;
using Kavro.Game.Board;
using Kavro.Game.Platform;

namespace Kavro.Game.Turns;

/// <summary>Leaving the app during a match: back within 30 s nothing happens; away longer, the player is out.</summary>
public class min_time_loose_all : Component
{
    private MatchRecord parent_pot => App.Get<MatchRecord>();
    public const double Limit = 30;

    /// <summary>Seconds away from the app that the match survives.</summary>
    protected virtual double LimitSeconds => Limit;

    /// <summary>The player is out for staying away: told to the other side where there is one.</summary>
    protected virtual void GiveUp() { }
    public const string Key = "min_time";

    private time _time = null!;

    /// <summary>The moment the app last lost the focus during a match, kept in the stored settings.</summary>
    public string min_time
    {
        get => App.TryGet<IKeyValueStore>()?.GetString(Key) ?? "";
        set => App.TryGet<IKeyValueStore>()?.SetString(Key, value);
    }

    public override void Start() => _time = Find<time>();

    public override void OnFocus(bool focused)
    {
        if (!focused)
        {
            min_time = App.Now.ToString("o", CultureInfo.InvariantCulture);
            return;
        }
        // Nothing recorded (or unreadable): the player was never seen leaving.
        if (!DateTime.TryParse(min_time, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var left)) return;
        var away = (App.Now - left).TotalSeconds;
        if (away <= LimitSeconds)
        {
            App.Debug("that's ok");
            return;
        }
        if (_time.game_over.Active) return;
        GiveUp();
        _time.crossvv.Hide();
        _time.game_over_text.Text = "You were away from the match for too long.";
        _time.game_over.Show();
        _time.pot_dact_call();
        parent_pot.Leave();
        StartSequence(_time.Forfeit(), "min_time_loose_all");
    }
}

/// <summary>Leaving the app during an online match: away more than 10 s, the player gives up and the other side wins.</summary>
public sealed class min_time_loose : min_time_loose_all
{
    public new const double Limit = 10;

    protected override double LimitSeconds => Limit;

    protected override void GiveUp() => App.TryGet<IRoomEvents>()?.Raise(IRoomEvents.PlayerOut, "1");
}
