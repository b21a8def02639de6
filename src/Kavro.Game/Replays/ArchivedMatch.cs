namespace Kavro.Game.Replays;

/// <summary>A finished match as this machine keeps it: when, how it was played, who sat where (with the
/// words under each name, "Computer" included), its input log and the result it ended with.</summary>
public sealed record ArchivedMatch(long Id, long At, string Mode, int Seats, string[] Names, string[] Labels, string Log, string Result)
{
    /// <summary>The server holds this match's log (a coin or tournament match whose upload went through).</summary>
    public bool Uploaded { get; init; }

    /// <summary>An online match's dice proof (<see cref="Protocol.Rooms.DiceProof"/>'s text), once the service revealed its secret; null for others and for matches kept before proofs were.</summary>
    public string? Proof { get; init; }

    /// <summary>The names then the words under them, split by ';', as the server keeps them beside the log.</summary>
    public string PlayersText() => string.Join(';', Names.Concat(Labels).Select(t => t.Replace(';', ' ')));

    /// <summary>A match the server sent back: its names and words from <see cref="PlayersText"/> (blanks where they are missing).</summary>
    public static ArchivedMatch FromServer(long id, long at, string mode, int seats, string players, string log, string result)
    {
        var p = players.Split(';');
        string At(int i) => i < p.Length && p.Length == 8 ? p[i] : "";
        return new ArchivedMatch(id, at, mode, seats, [At(0), At(1), At(2), At(3)], [At(4), At(5), At(6), At(7)], log, result) { Uploaded = true };
    }
}
