using Kavro.Game.Online.Rooms;
using Kavro.Protocol.Rooms;

namespace Kavro.Game.Tests.Online;

/// <summary>The same-address warning's words as each player at the table reads them.</summary>
public sealed class SharedAddressWordsTests
{
    static readonly RoomPlayer[] Table =
    [
        new() { Id = "USER1", Name = "Asha" }, new() { Id = "USER2", Name = "Bilal" },
        new() { Id = "USER3", Name = "Chitra" }, new() { Id = "USER4", Name = "Dev" },
    ];

    [Theory]
    // Two seats: each of the pair reads the other's name.
    [InlineData("USER1,USER2", "USER1", "You and Bilal connect from one address or one device.")]
    [InlineData("USER1,USER2", "USER2", "You and Asha connect from one address or one device.")]
    // Four seats: the marked ones read the others marked with them; the rest read who, by name.
    [InlineData("USER1,USER2,USER3", "USER3", "You, Asha and Bilal connect from one address or one device.")]
    [InlineData("USER1,USER2,USER3", "USER4", "Asha, Bilal and Chitra connect from one address or one device: they could be playing together.")]
    [InlineData("USER2,USER4", "USER1", "Bilal and Dev connect from one address or one device: they could be playing together.")]
    // A player who left before the mark is named by id.
    [InlineData("USER2,USER9", "USER1", "Bilal and USER9 connect")]
    public void Names_the_marked_players_for_whoever_reads_it(string marked, string me, string starts)
    {
        var words = SharedAddressWarning.Words(marked.Split(','), me, Table);
        Assert.StartsWith(starts, words);
        Assert.EndsWith(SharedAddressWarning.LeaveFree, words);
    }
}
