using Kavro.Protocol.Rooms;
using Microsoft.AspNetCore.SignalR;

namespace Kavro.Server.Rooms;

public sealed partial class RoomHub
{
    /// <summary>"Rematch" (or no) after a match between people: every fee is booked by the service once all have pressed it.</summary>
    [HubMethodName(RoomHubNames.Rematch)]
    public Task<string> Rematch(bool accept) => Me is { } c ? rooms.RematchAsync(c, accept) : Task.FromResult(SignInFirst);
}
