using System.Security.Cryptography;
using Kavro.Protocol;
using Kavro.Protocol.Players;
using Kavro.Protocol.Rooms;
using Kavro.Protocol.Rules;

namespace Kavro.Server.Rooms;

/// <summary>
/// A coin match of one person against computer players, played by the service through the shared
/// match function: the person on seat 4, the computer seats choosing with the shared computer
/// players, every die drawn like an online match's (the same commitment, the app's seed).
/// </summary>
public static class ComputerMatch
{
    public const int HumanSeat = ComputerMatchOptions.HumanSeat;

    /// <summary>The first seat to roll: a fair draw over the seats in play.</summary>
    public static int DrawFirstSeat(int seats)
    {
        var inPlay = ComputerMatchOptions.SeatsInPlay(seats);
        return inPlay[RandomNumberGenerator.GetInt32(inPlay.Length)];
    }

    public static MatchData Start(MemberData human, ComputerMatchOptions o, int firstSeat, long now)
    {
        var secret = OnlineDice.NewSecret();
        var inPlay = ComputerMatchOptions.SeatsInPlay(o.Seats);
        string Pick(string[] bySeat, int seat, string person) =>
            seat == HumanSeat ? person : inPlay.Contains(seat) ? bySeat[seat - 1] : "";
        return new MatchData
        {
            Actors = [human.Actor],
            PlayerIds = [human.PlayerId],
            UserIds = [human.UserId],
            State = MatchCodec.Write(LudoMatch.New(o.Seats, firstSeat, o.Quick ? MatchVariant.Quick : MatchVariant.Full)),
            Secret = Convert.ToHexStringLower(secret),
            Commitment = OnlineDice.Commitment(secret),
            Seeds = [""],
            StartedAt = now,
            Computers = new ComputerSeats
            {
                Seats = o.Seats, Fee = o.Fee, Colour = o.Colour, Mode = o.Mode, UserId = human.UserId,
                Kinds = [.. Enumerable.Range(1, 4).Select(s => Pick(o.Kinds, s, SeatKind.Human))],
                Names = [.. Enumerable.Range(1, 4).Select(s => Pick(o.Names, s, human.Name))],
                Ids = [.. Enumerable.Range(1, 4).Select(s => Pick(o.Ids, s, human.PlayerId))],
            },
        };
    }

    /// <summary>The computer seat to move now, or 0 (the person's turn, or the match is over).</summary>
    public static int ComputerToMove(MatchData m)
    {
        if (m.Over || m.Computers is null) return 0;
        var seat = MatchCodec.Read(m.State).Seat;
        return seat == 0 || m.Computers.Kinds[seat - 1] == SeatKind.Human ? 0 : seat;
    }

    /// <summary>What one computer input did: a die (event 7) or a move (event 9).</summary>
    public readonly record struct Played(int Seat, int Die, string? TokenId, int Squares, bool Over);

    /// <summary>Plays the computer seat to move: its die when a roll is due, else its chosen token.</summary>
    public static Played Step(MatchData m, IRandomSource random)
    {
        var match = MatchCodec.Read(m.State);
        var seat = match.Seat;
        if (m.Over || seat == 0 || m.Computers!.Kinds[seat - 1] == SeatKind.Human) throw new InvalidOperationException("No computer seat is to move.");
        if (match.Phase == MatchPhase.ToRoll)
        {
            var die = OnlineDice.Roll(Convert.FromHexString(m.Secret), m.Seeds, m.Rolls.Count);
            var rolled = LudoMatch.Play(match, MatchInput.Roll(seat, die));
            m.Rolls.Add(die);
            m.RollSeats.Add(seat);
            m.PendingDie = rolled.State.Phase == MatchPhase.ToChoose ? die : 0;
            m.State = MatchCodec.Write(rolled.State);
            return new Played(seat, die, null, 0, false);
        }
        var kinds = m.Computers!.Kinds;
        var (token, _) = SeatPlayers.Choose(kinds[seat - 1], in match, random, SeatPlayers.BotSeats(kinds));
        var moved = LudoMatch.Play(match, MatchInput.Move(seat, token));
        if (!moved.Outcome.Accepted) throw new InvalidOperationException("A computer player chose a token the rules refuse: " + moved.Outcome.Reason);
        m.PendingDie = 0;
        m.State = MatchCodec.Write(moved.State);
        // A captured token walks back while the turn goes on, so only the mover's walk is waited for.
        return new Played(seat, match.Die, LudoRules.TokenId(token), moved.Outcome.Move.Steps, moved.State.IsOver);
    }

    /// <summary>The person gives up or leaves: the best of the computer seats takes the match.</summary>
    public static void Leave(MatchData m)
    {
        var step = LudoMatch.Play(MatchCodec.Read(m.State), MatchInput.Leave(HumanSeat));
        m.State = MatchCodec.Write(step.State);
    }

    /// <summary>The service's result: the winner by the rules (the first colour home in four seats,
    /// more points in two, seat 4 on equal points, as the board counts it) and every seat's place.</summary>
    public static MatchResult Result(MatchData m, string how)
    {
        var match = MatchCodec.Read(m.State);
        var c = m.Computers!;
        var order = match.Ranking();
        if (match.End == MatchEnd.Finished)
        {
            // The finisher first, then the others by points.
            var winner = match.Winner;
            order = [winner, .. order.Where(s => s != winner)];
        }
        var ranking = order.Select(s => new RankedSeat { Seat = s, Id = c.Ids[s - 1], Name = c.Names[s - 1], Kind = c.Kinds[s - 1], Points = match.Board.PointsOf(s) }).ToArray();
        var humanWon = order[0] == HumanSeat;
        var loser = humanWon ? ranking[1] : ranking.First(r => r.Seat == HumanSeat);
        return new MatchResult
        {
            WinnerId = ranking[0].Id, LoserId = loser.Id, How = how,
            WinnerPoints = ranking[0].Points, LoserPoints = loser.Points,
            Dice = new DiceRecord { Commitment = m.Commitment, Secret = m.Secret, Seeds = [.. m.Seeds], Rolls = [.. m.Rolls] },
            Ranking = ranking,
        };
    }

    public static bool HumanWon(MatchResult r) => r.Ranking is [{ Seat: HumanSeat }, ..];
}
