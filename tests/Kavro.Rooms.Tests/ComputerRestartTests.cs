using Kavro.Protocol.Rooms;

namespace Kavro.Rooms.Tests;

/// <summary>
/// The server killed while its computer players are at it and started again: the match against the
/// computer plays on from the same position to its end. Apart from <see cref="RestartTests"/>, so its
/// whole match runs beside theirs.
/// </summary>
public sealed class ComputerRestartTests
{
    [Fact]
    public async Task A_match_against_the_computer_plays_on_after_the_server_is_killed_in_the_computers_turn()
    {
        var (folder, a, _) = await RestartTests.FolderWithPlayersAsync();
        await using var server = await ServerProcess.StartAsync(folder, new Dictionary<string, string?>(RestartTests.Settings(15))
        {
            // The computers are still at it when the kill comes.
            ["Kavro:Rooms:ComputerThinkSeconds"] = "0.02",
        });
        await using var phone = await Phone.ConnectAsync(server.Url, a);
        Assert.True(await a.PayFeeAsync(100, url: server.Url));
        var (room, _) = await ComputerPlay.StartAsync(phone, ComputerPlay.Options(4, 100, expertSeat: 2));
        var turns = 0;
        var part = await ComputerPlay.PlayAsync(phone, 4, ComputerPlay.FirstSeat(room), quietChecks: 0,
            stopWhen: m => m.Seat != ComputerMatchOptions.HumanSeat && ++turns > 12);
        server.Kill();
        await server.StartAsync();
        // The computers may have reached the person's turn before the kill: the person rolls once its
        // room client is signed in again, as the board's roll waits for its connection (a roll sent while it is away fails).
        for (var i = 0; i < 300 && !phone.Rooms.IsConnected; i++) await Task.Delay(50);
        Assert.True(phone.Rooms.IsConnected, "the phone never came back");

        var (match, result, rolls) = await ComputerPlay.PlayAsync(phone, 4, ComputerPlay.FirstSeat(room), quietChecks: 0, from: (part.Match, part.Rolls));
        Assert.True(match.IsOver);
        Assert.Equal(match.Winner, result!.Ranking[0].Seat);
        Assert.Equal(rolls, result.Dice.Rolls);
        Assert.True(OnlineDice.Verify(result.Dice).AllMatch);
        Assert.DoesNotContain(phone.Seen, h => h.What is "disconnected");
    }
}
