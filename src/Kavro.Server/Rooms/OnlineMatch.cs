using Kavro.Protocol.Rooms;
using Kavro.Protocol.Rules;

namespace Kavro.Server.Rooms;

/// <summary>
/// The service's own play of an online match through the shared rules: it draws every die, takes a
/// move only when the rules allow it for that die, and knows who won. Each phone sees itself on
/// seat 4 and the other on seat 2; here the creator sits on seat 4 (and moves first) and the
/// joiner on seat 2, so a token "gN" in a mover's event names the mover's own token N.
/// </summary>
public static class OnlineMatch
{
    public const int CreatorSeat = 4, JoinerSeat = 2;

    public static MatchData Start(MemberData creator, MemberData joiner, long now)
    {
        var secret = OnlineDice.NewSecret();
        return new MatchData
        {
            Actors = [creator.Actor, joiner.Actor],
            PlayerIds = [creator.PlayerId, joiner.PlayerId],
            State = MatchCodec.Write(MatchState.New(2, CreatorSeat)),
            Secret = Convert.ToHexStringLower(secret),
            Commitment = OnlineDice.Commitment(secret),
            Seeds = ["", ""],
            StartedAt = now,
        };
    }

    public static int SeatOf(MatchData m, int actor) =>
        m.Actors.Length == 2 && m.Actors[0] == actor ? CreatorSeat : m.Actors.Length == 2 && m.Actors[1] == actor ? JoinerSeat : 0;

    public static int ActorOnSeat(MatchData m, int seat) => seat == CreatorSeat ? m.Actors[0] : m.Actors[1];

    /// <summary>A phone's seed counts until the first roll.</summary>
    public static string? AddSeed(MatchData m, int actor, string seed)
    {
        if (m.Rolls.Count > 0) return "The dice are already rolling.";
        if (!OnlineDice.IsSeed(seed)) return "That seed is not valid.";
        var seat = SeatOf(m, actor);
        if (seat == 0) return "You are not playing this match.";
        m.Seeds[seat == CreatorSeat ? 0 : 1] = seed;
        return null;
    }

    /// <summary>Draws the mover's die. A roll that moves nothing is played at once (the turn passes).</summary>
    public static (string? Error, int Die) Roll(MatchData m, int actor)
    {
        if (m.Over) return ("The match is over.", 0);
        var state = MatchCodec.Read(m.State);
        if (SeatOf(m, actor) != state.Seat) return ("It is not your turn.", 0);
        if (m.PendingDie != 0) return ("Move a token first.", 0);
        var die = OnlineDice.Roll(Convert.FromHexString(m.Secret), m.Seeds, m.Rolls.Count);
        m.Rolls.Add(die);
        Span<int> movable = stackalloc int[4];
        if (state.Movable(die, movable) == 0) state.ApplyNoMove(die);
        else m.PendingDie = die;
        m.State = MatchCodec.Write(state);
        return (null, die);
    }

    /// <summary>Plays the mover's token number 1..4 with the pending die, when the rules allow it.</summary>
    public static string? Move(MatchData m, int actor, int tokenNumber)
    {
        if (m.Over) return "The match is over.";
        var state = MatchCodec.Read(m.State);
        var seat = SeatOf(m, actor);
        if (seat != state.Seat) return "It is not your turn.";
        if (m.PendingDie == 0) return "Roll the die first.";
        var token = LudoRules.FirstToken(seat) + tokenNumber - 1;
        if (LudoRules.Evaluate(state.Positions, token, m.PendingDie) is null) return "That token cannot move with this die.";
        state.ApplyMove(token, m.PendingDie);
        m.PendingDie = 0;
        m.State = MatchCodec.Write(state);
        return null;
    }

    /// <summary>The mover gives up the rest of its turn (a rolled die unplayed is lost).</summary>
    public static string? Pass(MatchData m, int actor)
    {
        if (m.Over) return "The match is over.";
        var state = MatchCodec.Read(m.State);
        if (SeatOf(m, actor) != state.Seat) return "It is not your turn.";
        state.ApplyNoMove(1);
        m.PendingDie = 0;
        m.State = MatchCodec.Write(state);
        return null;
    }

    /// <summary>
    /// The winner's actor once the rules ended the match. On equal points each phone would count
    /// its own seat the winner, so here the seat that brought all four tokens home takes it.
    /// </summary>
    public static int WinnerActor(MatchData m)
    {
        var state = MatchCodec.Read(m.State);
        if (!state.IsOver) return 0;
        var winner = state.IsTie ? state.Finisher : state.Winner;
        return ActorOnSeat(m, winner);
    }

    public static int PointsOf(MatchData m, int actor)
    {
        var seat = SeatOf(m, actor);
        return seat == 0 ? 0 : MatchCodec.Read(m.State).PointsOf(seat);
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

/// <summary>A <see cref="MatchState"/> as a flat array of numbers, for storing a room as JSON.</summary>
public static class MatchCodec
{
    const int Length = 16 + 4 + 4 + 5;

    public static int[] Write(in MatchState s)
    {
        var a = new int[Length];
        for (var i = 0; i < 16; i++) a[i] = s.Positions[i];
        for (var i = 0; i < 4; i++) { a[16 + i] = s.Points[i]; a[20 + i] = s.Homes[i]; }
        a[24] = s.Chance; a[25] = s.Seat; a[26] = s.SeatCount; a[27] = s.Finisher; a[28] = s.Turns;
        return a;
    }

    public static MatchState Read(int[] a)
    {
        if (a.Length != Length) throw new ArgumentException("not a stored match state", nameof(a));
        var s = MatchState.New(a[26], a[25]);
        for (var i = 0; i < 16; i++) s.Positions[i] = a[i];
        for (var i = 0; i < 4; i++) { s.Points[i] = a[16 + i]; s.Homes[i] = a[20 + i]; }
        s.Chance = a[24]; s.Finisher = a[27]; s.Turns = a[28];
        return s;
    }
}
