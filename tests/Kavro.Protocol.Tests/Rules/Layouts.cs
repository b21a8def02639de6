/*
 * Turns a short text layout into the 16-token position array, or into a MatchState whose home
 * counts agree with it.
 */
using Kavro.Protocol.Rules;
using static Kavro.Protocol.Rules.LudoRules;

namespace Kavro.Protocol.Tests.Rules;

/// <summary>Boards written as "r1=27 g1=30": every token not named stands in its base.</summary>
public static class Layouts
{
    public static int[] Board(string layout)
    {
        var pos = Enumerable.Repeat(Base, 16).ToArray();
        foreach (var pair in layout.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var kv = pair.Split('=');
            pos[TokenIndex(kv[0])] = int.Parse(kv[1]);
        }
        return pos;
    }

    public static MatchState State(int seats, int seat, string layout)
    {
        var s = MatchState.New(seats, seat);
        Board(layout).CopyTo(s.Tokens);
        // Copying tokens does not count those already home, so it is done here: "g1=57 g2=57"
        // gives Homes[1] = 2.
        for (int t = 0; t < 16; t++)
            if (s.Tokens[t] == Home) s.Homes[SeatOf(t) - 1]++;
        return s;
    }
}
