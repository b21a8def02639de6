namespace Kavro.Protocol.Rooms;

/// <summary>How the service's refusals for the operators' actions begin, so the game can tell them from others.</summary>
public static class ModerationTexts
{
    public const string ChatMuted = "Your chat is muted";
    public const string OnlineBlocked = "You are blocked from online play";

    public static bool IsOnlineBlock(string? why) => why?.StartsWith(OnlineBlocked, StringComparison.Ordinal) == true;
    public static bool IsChatMute(string? why) => why?.StartsWith(ChatMuted, StringComparison.Ordinal) == true;
}
