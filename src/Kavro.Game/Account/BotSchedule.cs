using System.Globalization;
using Kavro.Game.Platform;

using Kavro.Protocol.Players;

namespace Kavro.Game.Account;

/// <summary>
/// Which "vsmp" matches seat the expert computer player: out of every block of ten, the matches
/// numbered win1..win5 (as many of them as the difficulty asks) are played against normal
/// computer players only. The block lives in the stored settings under "win1".."win5" and "match", as decimal text.
/// </summary>
public static class BotSchedule
{
    public const string MatchKey = "match";
    public static readonly string[] WinKeys = ["win1", "win2", "win3", "win4", "win5"];
    public const int BlockSize = 10;

    /// <summary>How many of the block's wins count for a difficulty: 0 means every match.</summary>
    public static int NormalMatchesPerBlock(int computerDifficulty) => computerDifficulty switch
    {
        0 => BlockSize,
        3 => 3,
        5 => 5,
        _ => 1,
    };

    /// <summary>True when match number <paramref name="match"/> is played against normal computer
    /// players only.</summary>
    public static bool NormalOnly(int computerDifficulty, int match, ReadOnlySpan<int> wins)
    {
        if (computerDifficulty == 0) return true;
        int used = NormalMatchesPerBlock(computerDifficulty);
        for (int i = 0; i < used; i++)
            if (wins[i] == match) return true;
        return false;
    }

    public static bool HasExpert(int computerDifficulty, BotScheduleState state) => !NormalOnly(computerDifficulty, state.Match, state.Wins);

    /// <summary>Five distinct values 1..10: each drawn again until it differs from the earlier ones.</summary>
    public static int[] DrawWins(IRandomSource random)
    {
        var wins = new int[5];
        for (int i = 0; i < wins.Length; i++)
        {
            int v;
            do v = random.Next(BlockSize) + 1;
            while (Array.IndexOf(wins, v, 0, i) >= 0);
            wins[i] = v;
        }
        return wins;
    }

    /// <summary>A fresh block (registration, sign-in, or a block used up), written to the store.</summary>
    public static BotScheduleState NewBlock(IKeyValueStore store, IRandomSource random)
    {
        var state = new BotScheduleState(DrawWins(random), BlockSize);
        Save(store, state);
        return state;
    }

    /// <summary>The stored block; a missing or damaged one is replaced by a fresh block.</summary>
    public static BotScheduleState Load(IKeyValueStore store, IRandomSource random)
    {
        var wins = new int[5];
        for (int i = 0; i < wins.Length; i++) wins[i] = ReadNumber(store, WinKeys[i]);
        int match = ReadNumber(store, MatchKey);
        bool valid = match is >= 1 and <= BlockSize
                     && wins.All(w => w is >= 1 and <= BlockSize)
                     && wins.Distinct().Count() == wins.Length;
        return valid ? new BotScheduleState(wins, match) : NewBlock(store, random);
    }

    /// <summary>After a match has been entered: the count goes down, and a used-up block is drawn
    /// anew. The count is stored every time, so the block survives a restart of the app.</summary>
    public static BotScheduleState AfterMatchEntered(IKeyValueStore store, BotScheduleState state, IRandomSource random)
    {
        int match = state.Match - 1;
        if (match <= 0) return NewBlock(store, random);
        var next = state with { Match = match };
        WriteNumber(store, MatchKey, match);
        return next;
    }

    /// <summary>The seat that becomes the expert: 2 in two-seat matches, uniform 1..3 in four.</summary>
    public static int ExpertSeat(int seatCount, IRandomSource random) => seatCount == 2 ? 2 : random.Next(3) + 1;

    private static void Save(IKeyValueStore store, BotScheduleState state)
    {
        for (int i = 0; i < WinKeys.Length; i++) WriteNumber(store, WinKeys[i], state.Wins[i]);
        WriteNumber(store, MatchKey, state.Match);
    }

    // The schedule keys hold decimal text; anything else reads as 0, which Load treats as damaged.
    private static int ReadNumber(IKeyValueStore store, string key) =>
        int.TryParse(store.GetString(key, ""), NumberStyles.None, CultureInfo.InvariantCulture, out int v) ? v : 0;

    private static void WriteNumber(IKeyValueStore store, string key, int value) =>
        store.SetString(key, value.ToString(CultureInfo.InvariantCulture));
}
