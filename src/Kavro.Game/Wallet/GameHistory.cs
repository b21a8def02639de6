using Kavro.Engine;
using Kavro.Game.Account;

namespace Kavro.Game.Wallet;

/// <summary>Two- and four-player games: what they cost or paid, when, and the result.</summary>
public abstract class GameHistory : HistoryList
{
    protected abstract int Seats { get; }
    protected override string Empty => WalletMessages.NoGames;
    protected override string BackTo => ScreenNames.GameHistory;
    protected override string Icon => Pictures.Board;
    protected override (string Key, string Value)[] Fields() =>
        [("user_id", PlayerProfile.PlayerId), .. WalletRequests.Credentials(Store)];

    /// <summary>"0" lost, "1" won; any other value leaves the row's text.</summary>
    public static string? ResultOf(string code) => code switch { "0" => "Loose", "1" => "Win", _ => null };

    protected override void Fill(Node row, string[] f)
    {
        Detail(row).Text = FieldAt(f, 1);
        Title(row).Text = FieldAt(f, 2);
        if (ResultOf(FieldAt(f, 0)) is { } result)
        {
            var won = result == "Win";
            Chip(row, result, won ? Theme.Accent.WithAlpha(0.18f) : Theme.Danger.WithAlpha(0.15f), won ? Rgba.Hex("#137a4d") : Rgba.Hex("#b3261e"));
        }
        if (Opponents(f) is { } who) Computers(row, who);
        if (long.TryParse(FieldAt(f, 4), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var log) && log > 0)
            ShowReplay(row, "Replay", () => OpenReplay(log));
    }

    /// <summary>
    /// The computer players of the game, when the row tells them: four-seat games and free games are
    /// always played against computer players; a row may also name its opponents itself.
    /// </summary>
    private string? Opponents(string[] f)
    {
        var told = FieldAt(f, 3);
        if (told.Contains("Computer", StringComparison.Ordinal)) return told;
        if (told != "") return null;
        if (Seats == 4) return "Against 3 Computer players";
        return FieldAt(f, 2).StartsWith("Free game", StringComparison.Ordinal) ? "Against a Computer player" : null;
    }
}
