/*
 * Tests the schedule that decides which matches of a block of ten include the expert computer
 * player. A block is a match number counting down from 10 to 1 and five distinct win numbers, both
 * kept as text in a key-value store. NewBlock draws and stores one, HasExpert reads it for the
 * current match, and AfterMatchEntered moves on and starts a new block after the tenth. Load
 * brings the block back after a restart or replaces it if it is damaged. MemoryStore stands in for
 * the disk and lets tests spoil single values.
 */
using Kavro.Game.Platform;
using Kavro.Game.Account;
using Kavro.Protocol.Players;

namespace Kavro.Game.Tests.Ai;

/// <summary>The stored settings as the app keeps them in memory between writes.</summary>
internal sealed class MemoryStore : IKeyValueStore
{
    public readonly Dictionary<string, string> Values = [];
    /// <summary>
    /// Ints are held as text, so a missing key and text that is no number, such as "x", both give
    /// the default.
    /// </summary>
    public int GetInt(string key, int defaultValue = 0) => Values.TryGetValue(key, out var v) && int.TryParse(v, out int i) ? i : defaultValue;
    public void SetInt(string key, int value) => Values[key] = value.ToString();
    public string GetString(string key, string defaultValue = "") => Values.GetValueOrDefault(key, defaultValue);
    public void SetString(string key, string value) => Values[key] = value;
}

public class ScheduleTests
{
    /// <summary>
    /// 1, 3 and 5 give that many normal matches and 0 makes all ten normal; the other values tried,
    /// even -1, give one.
    /// </summary>
    [Theory]
    [InlineData(0, 10)]
    [InlineData(1, 1)]
    [InlineData(3, 3)]
    [InlineData(5, 5)]
    [InlineData(2, 1)]
    [InlineData(4, 1)]
    [InlineData(10, 1)]
    [InlineData(-1, 1)]
    public void Every_block_of_ten_has_the_difficultys_count_of_normal_matches(int dfBot, int normal)
    {
        var store = new MemoryStore();
        // Adding 100 keeps the seed positive for -1 too, and gives each row its own sequence.
        var rng = new Xoshiro256((ulong)(dfBot + 100));
        var state = BotSchedule.NewBlock(store, rng);
        for (int block = 0; block < 20; block++)
        {
            int count = 0;
            for (int m = 0; m < 10; m++)
            {
                Assert.Equal(10 - m, state.Match);
                // The question must come before AfterMatchEntered, which replaces the state with
                // that of the next match.
                if (!BotSchedule.HasExpert(dfBot, state)) count++;
                state = BotSchedule.AfterMatchEntered(store, state, rng);
            }
            Assert.Equal(normal, count);
        }
    }

    [Fact]
    public void Difficulty_three_plays_the_listed_matches_without_the_expert()
    {
        // Difficulty three uses only the first three numbers: 2, 5 and 9 count, 1 and 7 do not.
        // The result runs downwards because the match number does.
        int[] wins = [2, 5, 9, 1, 7];
        var normal = Enumerable.Range(1, 10).Reverse().Where(m => BotSchedule.NormalOnly(3, m, wins)).ToArray();
        Assert.Equal([9, 5, 2], normal);
    }

    [Fact]
    public void Draws_are_five_distinct_numbers_from_one_to_ten()
    {
        var rng = new Xoshiro256(3);
        var seen = new HashSet<int>();
        for (int i = 0; i < 500; i++)
        {
            var w = BotSchedule.DrawWins(rng);
            Assert.Equal(5, w.Distinct().Count());
            Assert.All(w, v => Assert.InRange(v, 1, 10));
            seen.UnionWith(w);
        }
        Assert.Equal(10, seen.Count);
    }

    [Fact]
    public void The_block_is_stored_as_decimal_text_and_survives_a_restart()
    {
        var store = new MemoryStore();
        var rng = new Xoshiro256(5);
        var first = BotSchedule.NewBlock(store, rng);
        // Two matches are entered, the inner call first, so the number goes from 10 to 9 to 8
        // while the win numbers stay as drawn.
        var after = BotSchedule.AfterMatchEntered(store, BotSchedule.AfterMatchEntered(store, first, rng), rng);
        Assert.Equal("8", store.Values["match"]);
        var reloaded = BotSchedule.Load(store, rng);
        Assert.Equal(after.Match, reloaded.Match);
        Assert.Equal(first.Wins, reloaded.Wins);
        for (int i = 0; i < 5; i++) Assert.Equal(first.Wins[i].ToString(), store.Values["win" + (i + 1)]);
    }

    /// <summary>
    /// Null removes the key, "x" is no number, and 0 and 11 lie just outside 1 to 10.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("x")]
    [InlineData("0")]
    [InlineData("11")]
    public void A_missing_or_damaged_block_is_drawn_anew(string? match)
    {
        var store = new MemoryStore();
        var rng = new Xoshiro256(9);
        var good = BotSchedule.NewBlock(store, rng);
        if (match is null) store.Values.Remove("match");
        else store.Values["match"] = match;
        var loaded = BotSchedule.Load(store, rng);
        Assert.Equal(10, loaded.Match);
        // The new block is also written back, so the next load finds a sound one.
        Assert.Equal("10", store.Values["match"]);
        Assert.Equal(5, loaded.Wins.Distinct().Count());
        _ = good;
    }

    [Fact]
    public void Repeated_win_numbers_count_as_damaged()
    {
        var store = new MemoryStore();
        var rng = new Xoshiro256(11);
        BotSchedule.NewBlock(store, rng);
        // 4 is a valid match number, so only the repeated win number can cause the new block, seen
        // by the 10.
        store.Values["match"] = "4";
        store.Values["win2"] = store.Values["win1"];
        Assert.Equal(10, BotSchedule.Load(store, rng).Match);
    }

    [Fact]
    public void Expert_seat_is_green_in_two_seats_and_one_of_the_first_three_in_four()
    {
        var rng = new Xoshiro256(2);
        Assert.Equal(2, BotSchedule.ExpertSeat(2, rng));
        // 300 draws show that each of seats 1, 2 and 3 comes up and that seat 4 does not.
        var seats = Enumerable.Range(0, 300).Select(_ => BotSchedule.ExpertSeat(4, rng)).ToHashSet();
        Assert.Equal([1, 2, 3], seats.Order());
    }
}
