namespace Kavro.Server.Reset;

/// <summary>The messages the server's own sink has received, newest last.</summary>
public interface ISmsOutbox
{
    IReadOnlyList<SmsMessage> Messages { get; }
    /// <summary>The newest message to this number, or null.</summary>
    SmsMessage? LastTo(string mobile);
}
