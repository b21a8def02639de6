namespace Kavro.Server.Notifications;

/// <summary>A notification operators post to every player.</summary>
public sealed class Notification
{
    public const int MaxLength = 500;

    public long Id { get; set; }
    public string Text { get; set; } = "";
    public long CreatedAt { get; set; }
}
