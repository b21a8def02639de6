namespace Kavro.Game.Board;

/// <summary>
/// The match-entry record of one game: who sat at the table, who won, what the fee took from the
/// bonus coins. Each game app owns one, so the screens that read and write it share a single record.
/// </summary>
public sealed class MatchEntry
{
    /// <summary>An expert computer player sits at the table (true when the app starts).</summary>
    public bool SpecialComputer = true;
    /// <summary>The ids of seats 1..3 (made-up ids for computer players).</summary>
    public string Seat1Id = "", Seat2Id = "", Seat3Id = "";
    /// <summary>The winner's player id.</summary>
    public string WinnerId = "";
    /// <summary>Bonus coins spent on the current entry fee.</summary>
    public int UsedBonus;
    /// <summary>The game type the match was entered as, before the result screen folds it into "vsmp".</summary>
    public string EnteredAs = "";
    /// <summary>The screen the match was entered from ("free_color 1", "prize_color", ...); empty for the offline set-ups.</summary>
    public string EnteredFrom = "";
    /// <summary>This match's key, made when play is pressed: its entry, record and settlement name it.</summary>
    public string Key = "";
    /// <summary>The tournament match the colour screen enters (the tournament screens fill it), or null.</summary>
    public TournamentMatch? Tournament;

    /// <summary>The id of a seat's player: the made-up ids of seats 1..3, the signed-in player's (<paramref name="ownId"/>) on seat 4.</summary>
    public string IdOf(int seat, string ownId) => seat switch { 1 => Seat1Id, 2 => Seat2Id, 3 => Seat3Id, 4 => ownId, _ => "" };

    public void Reset()
    {
        SpecialComputer = true;
        Seat1Id = Seat2Id = Seat3Id = WinnerId = "";
        UsedBonus = 0;
        EnteredAs = EnteredFrom = Key = "";
        Tournament = null;
    }
}
