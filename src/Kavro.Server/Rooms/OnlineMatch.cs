using Kavro.Protocol.Rooms;
using Kavro.Protocol.Rules;

namespace Kavro.Server.Rooms;

/// <summary>
/// The service's own play of an online match through the shared match function (<see cref="LudoMatch.Play"/>): it draws every die, takes a
/// move only when the rules allow it for that die, and knows who won. Each app sees itself on
/// seat 4 and the other on seat 2; here the creator sits on seat 4 (and moves first) and the
/// joiner on seat 2, so a token "gN" in a mover's event names the mover's own token N.
/// </summary>
public static class OnlineMatch
{
    public const int CreatorSeat = 4, JoinerSeat = 2;
    const string NotYourTurn = "It is not your turn.";

    public static MatchData Start(MemberData creator, MemberData joiner, long now, MatchVariant variant = MatchVariant.Full)
    {
        var secret = OnlineDice.NewSecret();
        return new MatchData
        {
            Actors = [creator.Actor, joiner.Actor],
            PlayerIds = [creator.PlayerId, joiner.PlayerId],
            UserIds = [creator.UserId, joiner.UserId],
            State = MatchCodec.Write(LudoMatch.New(2, CreatorSeat, variant)),
            Secret = Convert.ToHexStringLower(secret),
            Commitment = OnlineDice.Commitment(secret),
            Seeds = ["", ""],
            StartedAt = now,
        };
    }

    /// <summary>The game a room plays: quick when its creator asked for it.</summary>
    public static MatchVariant VariantOf(RoomData room) =>
        room.Properties.GetValueOrDefault(RoomEvents.QuickProperty) == "1" ? MatchVariant.Quick : MatchVariant.Full;

    public static int SeatOf(MatchData m, int actor) =>
        m.Computers is { Table: true } table ? Array.IndexOf(table.SeatActors, actor) + 1
        : m.Computers is not null ? (m.Actors[0] == actor ? ComputerMatch.HumanSeat : 0)
        : m.Actors.Length == 2 && m.Actors[0] == actor ? CreatorSeat : m.Actors.Length == 2 && m.Actors[1] == actor ? JoinerSeat : 0;

    public static int ActorOnSeat(MatchData m, int seat) => seat == CreatorSeat ? m.Actors[0] : m.Actors[1];

    /// <summary>An app's seed counts until the first roll.</summary>
    public static string? AddSeed(MatchData m, int actor, string seed)
    {
        if (m.Rolls.Count > 0) return "The dice are already rolling.";
        if (!OnlineDice.IsSeed(seed)) return "That seed is not valid.";
        var seat = SeatOf(m, actor);
        if (seat == 0) return "You are not playing this match.";
        // By the player's place in the match: the creator first (seat 4 of two), as the seeds are listed.
        m.Seeds[Array.IndexOf(m.Actors, actor)] = seed;
        return null;
    }

    /// <summary>Draws the mover's die and plays it (a roll that moves nothing passes the turn at once).</summary>
    public static (string? Error, int Die) Roll(MatchData m, int actor)
    {
        if (m.Over) return ("The match is over.", 0);
        var match = MatchCodec.Read(m.State);
        var seat = SeatOf(m, actor);
        if (seat != match.Seat) return (NotYourTurn, 0);
        if (match.Phase != MatchPhase.ToRoll) return ("Move a token first.", 0);
        var die = OnlineDice.Roll(Convert.FromHexString(m.Secret), m.Seeds, m.Rolls.Count);
        var step = LudoMatch.Play(match, MatchInput.Roll(seat, die));
        if (!step.Outcome.Accepted) return (step.Outcome.Reason, 0);
        m.Rolls.Add(die);
        m.RollSeats.Add(seat);
        m.PendingDie = step.State.Phase == MatchPhase.ToChoose ? die : 0;
        m.State = MatchCodec.Write(step.State);
        return (null, die);
    }

    /// <summary>Plays the mover's token number 1..4 with the pending die, when the rules allow it.</summary>
    public static string? Move(MatchData m, int actor, int tokenNumber)
    {
        if (m.Over) return "The match is over.";
        var match = MatchCodec.Read(m.State);
        var seat = SeatOf(m, actor);
        if (seat != match.Seat) return NotYourTurn;
        if (match.Phase == MatchPhase.ToRoll) return "Roll the die first.";
        var step = LudoMatch.Play(match, MatchInput.Move(seat, LudoRules.FirstToken(seat) + tokenNumber - 1));
        if (!step.Outcome.Accepted) return step.Outcome.Refusal == Refusal.CannotMove ? "That token cannot move with this die." : step.Outcome.Reason;
        m.PendingDie = 0;
        m.State = MatchCodec.Write(step.State);
        return null;
    }

    /// <summary>The mover gives up the rest of its turn (a rolled die unplayed is lost).</summary>
    public static string? Pass(MatchData m, int actor)
    {
        if (m.Over) return "The match is over.";
        var match = MatchCodec.Read(m.State);
        if (SeatOf(m, actor) != match.Seat) return NotYourTurn;
        match.Phase = MatchPhase.ToRoll;
        match.Die = 0;
        match.Board.PassTurn();
        m.PendingDie = 0;
        m.State = MatchCodec.Write(match);
        return null;
    }

    /// <summary>The rules ended the match (the last move brought a fourth token home).</summary>
    public static bool Finished(MatchData m) => MatchCodec.Read(m.State).IsOver;

    /// <summary>A player gives up or leaves: the match is over and the other takes it.</summary>
    public static int Leave(MatchData m, int actor)
    {
        var seat = SeatOf(m, actor);
        var step = LudoMatch.Play(MatchCodec.Read(m.State), MatchInput.Leave(seat));
        m.State = MatchCodec.Write(step.State);
        return ActorOnSeat(m, step.State.Winner);
    }

    /// <summary>
    /// The winner's actor once the rules ended the match. On equal points each app would count
    /// its own seat the winner, so here the seat that brought all four tokens home takes it.
    /// </summary>
    public static int WinnerActor(MatchData m)
    {
        var match = MatchCodec.Read(m.State);
        if (!match.IsOver) return 0;
        var winner = match.End == MatchEnd.Finished && match.Board.IsTie ? match.Board.Finisher : match.Winner;
        return ActorOnSeat(m, winner);
    }

    public static int PointsOf(MatchData m, int actor)
    {
        var seat = SeatOf(m, actor);
        return seat == 0 ? 0 : MatchCodec.Read(m.State).Board.PointsOf(seat);
    }

    public static MatchResult Result(MatchData m, int winnerActor, string how)
    {
        var loserActor = m.Actors[0] == winnerActor ? m.Actors[1] : m.Actors[0];
        return new MatchResult
        {
            WinnerId = m.PlayerIds[m.Actors[0] == winnerActor ? 0 : 1],
            LoserId = m.PlayerIds[m.Actors[0] == winnerActor ? 1 : 0],
            How = how,
            WinnerPoints = PointsOf(m, winnerActor),
            LoserPoints = PointsOf(m, loserActor),
            Dice = new DiceRecord { Commitment = m.Commitment, Secret = m.Secret, Seeds = [.. m.Seeds], Rolls = [.. m.Rolls] },
        };
    }
}
