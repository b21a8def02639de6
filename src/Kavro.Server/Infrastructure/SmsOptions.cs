namespace Kavro.Server.Infrastructure;

public sealed class SmsOptions
{
    /// <summary>The gateway's send address (ending in sendsms.jsp); empty means the server's own sink.</summary>
    public string? Url { get; set; }
    public string? User { get; set; }
    public string? Password { get; set; }
    public string? SenderId { get; set; }
}
