/*
 * Checks which payloads RoomEvents.IsValid accepts for an event code, by number of strings, range
 * and characters. The rows sit on the edges, such as die 0, 6 and 7 or emoji 24 and 25.
 */
using Kavro.Protocol.Rooms;

namespace Kavro.Protocol.Tests.Rooms;

public class RoomEventTests
{
    [Theory]
    [InlineData(RoomEvents.JoinerHello, new[] { "Asha", "USER9876543210" }, true)]
    [InlineData(RoomEvents.CreatorHello, new[] { "Asha" }, true)]
    [InlineData(RoomEvents.CreatorHello, new[] { "" }, false)]
    [InlineData(RoomEvents.EntryFee, new[] { "100" }, true)]
    [InlineData(RoomEvents.EntryFee, new[] { "99999999999" }, false)]
    [InlineData(RoomEvents.PlayerOut, new[] { "0" }, true)]
    [InlineData(RoomEvents.PlayerOut, new[] { "1", "1" }, false)]
    [InlineData(RoomEvents.DieRolled, new[] { "6" }, true)]
    [InlineData(RoomEvents.DieRolled, new[] { "0" }, false)]
    [InlineData(RoomEvents.DieRolled, new[] { "7" }, false)]
    [InlineData(RoomEvents.TokenMoved, new[] { "g4" }, true)]
    [InlineData(RoomEvents.TokenMoved, new[] { "r1" }, false)]
    [InlineData(RoomEvents.Emoji, new[] { "1" }, true)]
    [InlineData(RoomEvents.Emoji, new[] { "24" }, true)]
    [InlineData(RoomEvents.Emoji, new[] { "25" }, false)]
    [InlineData(RoomEvents.Emoji, new[] { "+3" }, false)]
    [InlineData(RoomEvents.Chat, new[] { "hi\u0007" }, false)]
    [InlineData(12, new[] { "1" }, false)]
    public void Payloads_follow_the_event_table(byte code, string[] payload, bool valid) =>
        Assert.Equal(valid, RoomEvents.IsValid(code, payload));

    /// <summary>
    /// The text of 200 passes and the one of 201 fails, so the limit is inclusive.
    /// </summary>
    [Fact]
    public void Chat_is_at_most_200_characters() =>
        Assert.Equal([true, false], new[] { 200, 201 }.Select(n => RoomEvents.IsValid(RoomEvents.Chat, [new string('a', n)])));
}
