using System.Net;
using Kavro.Protocol.Rooms;
using Microsoft.AspNetCore.SignalR;

namespace Kavro.Server.Rooms;

/// <summary>Reports, blocks and the operators' notices: only about a player the service saw at the caller's table.</summary>
public sealed partial class RoomHub
{
    [HubMethodName(ModerationHubNames.Report)]
    public Task<ReportAnswer> Report(string? playerId, string? reason, string? text) =>
        Me is { } c ? rooms.ReportAsync(c, playerId, reason, text) : Task.FromResult(ReportAnswer.Fail(SignInFirst));

    [HubMethodName(ModerationHubNames.Block)]
    public Task<ReportAnswer> Block(string? playerId) =>
        Me is { } c ? rooms.BlockAsync(c, playerId, block: true) : Task.FromResult(ReportAnswer.Fail(SignInFirst));

    [HubMethodName(ModerationHubNames.Unblock)]
    public Task<ReportAnswer> Unblock(string? playerId) =>
        Me is { } c ? rooms.BlockAsync(c, playerId, block: false) : Task.FromResult(ReportAnswer.Fail(SignInFirst));

    [HubMethodName(ModerationHubNames.Notices)]
    public Task<string[]> Notices() => Me is { } c ? rooms.NoticesAsync(c) : Task.FromResult<string[]>([]);

    /// <summary>
    /// The address the same-address mark compares: the connection's own, or what a proxy on this machine forwarded
    /// (the transport believes loopback proxies only). An IPv4 address over IPv6 counts as the IPv4 one.
    /// </summary>
    static string AddressOf(IPAddress? address) =>
        address is null ? "" : (address.IsIPv4MappedToIPv6 ? address.MapToIPv4() : address).ToString();
}
