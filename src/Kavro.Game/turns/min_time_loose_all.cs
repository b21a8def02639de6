using System.Globalization;
using Kavro.Engine;
using Kavro.Game.Board;
using Kavro.Game.Platform;

namespace Kavro.Game.Turns;

/// <summary>Leaving the app during a match: back within 30 s nothing happens; away longer, the player is out.</summary>
public sealed class min_time_loose_all : Component
{
    public const double Limit = 30;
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
        if (away <= Limit)
        {
            App.Debug("that's ok");
            return;
        }
        if (_time.game_over.Active) return;
        _time.crossvv.Hide();
        _time.game_over_text.Text = "You were away from the match for too long.";
        _time.game_over.Show();
        _time.pot_dact_call();
        parent_pot.Leave();
        StartSequence(_time.Forfeit(), "min_time_loose_all");
    }
}
