using System.Globalization;
using Kavro.Engine;
using Kavro.Game.Platform;

namespace Kavro.Game.Turns;

/// <summary>Leaving the app during a match: back within 30 s nothing happens; away longer, the player is out.</summary>
public class AwayLimit : Component
{
    private MatchRecord Record => App.Get<MatchRecord>();
    public const double Limit = 30;

    /// <summary>Seconds away from the app that the match survives.</summary>
    protected virtual double LimitSeconds => Limit;

    /// <summary>The player is out for staying away: told to the other side where there is one.</summary>
    protected virtual void GiveUp() { }
    public const string Key = "min_time";

    private TurnTimer _time = null!;

    /// <summary>The moment the app last lost the focus during a match, kept in the stored settings.</summary>
    public string MinTime
    {
        get => App.TryGet<IKeyValueStore>()?.GetString(Key) ?? "";
        set => App.TryGet<IKeyValueStore>()?.SetString(Key, value);
    }

    public override void Start() => _time = Find<TurnTimer>();

    public override void OnFocus(bool focused)
    {
        if (!focused)
        {
            MinTime = App.Now.ToString("o", CultureInfo.InvariantCulture);
            return;
        }
        // Nothing recorded (or unreadable): the player was never seen leaving.
        if (!DateTime.TryParse(MinTime, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var left)) return;
        var away = (App.Now - left).TotalSeconds;
        if (away <= LimitSeconds)
        {
            App.Debug("that's ok");
            return;
        }
        if (_time.GameOver.Active) return;
        GiveUp();
        _time.CloseGameOver.Hide();
        _time.GameOverText.Text = "You were away from the match for too long.";
        _time.GameOver.Show();
        _time.StopTimer();
        Record.Leave();
        StartSequence(_time.Forfeit(), "min_time_loose_all");
    }
}
