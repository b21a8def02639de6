using System.Text;
using Kavro.Server.Infrastructure;
using Microsoft.Extensions.Options;

namespace Kavro.Server.Reset;

/// <summary>A text message as the phone would show it.</summary>
public sealed record SmsMessage(long Sequence, DateTimeOffset At, string Mobile, string Text);

/// <summary>The messages the server's own sink has received, newest last.</summary>
public interface ISmsOutbox
{
    IReadOnlyList<SmsMessage> Messages { get; }
    /// <summary>The newest message to this number, or null.</summary>
    SmsMessage? LastTo(string mobile);
}

/// <summary>Sends the one-time code to a number.</summary>
public interface ISmsSender
{
    /// <summary>False when the gateway could not be reached or refused the request.</summary>
    Task<bool> SendCodeAsync(string mobile, string code, CancellationToken ct);
}

public static class SmsText
{
    /// <summary>The message, written already form-encoded as the gateway expects it.</summary>
    public static string Encoded(string code) =>
        "Your+KAVRO+One+Time+Password(OTP)+is-" + code + "+Dont%27t+share+it+with+anyone.";

    /// <summary>The same message as the phone shows it.</summary>
    public static string Plain(string code) => Uri.UnescapeDataString(Encoded(code).Replace('+', ' '));

    /// <summary>
    /// The gateway request: its send address with the query keys user, password, senderid, mobiles
    /// and sms in that order; the first four percent-encoded, the message sent as written.
    /// </summary>
    public static string GatewayUrl(SmsOptions o, string mobile, string code)
    {
        var url = o.Url!;
        var sb = new StringBuilder(url);
        sb.Append(url.Contains('?') ? '&' : '?');
        sb.Append("user=").Append(Uri.EscapeDataString(o.User ?? ""));
        sb.Append("&password=").Append(Uri.EscapeDataString(o.Password ?? ""));
        sb.Append("&senderid=").Append(Uri.EscapeDataString(o.SenderId ?? ""));
        sb.Append("&mobiles=").Append(Uri.EscapeDataString(mobile));
        sb.Append("&sms=").Append(Encoded(code));
        return sb.ToString();
    }
}

/// <summary>The local stand-in for the gateway: keeps the last messages in memory for the console and tests.</summary>
public sealed class SmsSink(TimeProvider clock) : ISmsOutbox, ISmsSender
{
    const int Keep = 500;
    readonly Lock gate = new();
    readonly LinkedList<SmsMessage> messages = new();
    long sequence;

    public IReadOnlyList<SmsMessage> Messages
    {
        get { lock (gate) return messages.ToList(); }
    }

    public SmsMessage? LastTo(string mobile)
    {
        lock (gate)
        {
            for (var n = messages.Last; n is not null; n = n.Previous)
                if (n.Value.Mobile == mobile) return n.Value;
            return null;
        }
    }

    public Task<bool> SendCodeAsync(string mobile, string code, CancellationToken ct)
    {
        lock (gate)
        {
            messages.AddLast(new SmsMessage(++sequence, clock.GetUtcNow(), mobile, SmsText.Plain(code)));
            while (messages.Count > Keep) messages.RemoveFirst();
        }
        return Task.FromResult(true);
    }
}

/// <summary>The real gateway, reached by one GET; its answer body is not read.</summary>
public sealed class SmsGateway(IHttpClientFactory http, IOptions<KavroOptions> options, ILogger<SmsGateway> log) : ISmsSender, ISmsOutbox
{
    public const string ClientName = "sms-gateway";

    public IReadOnlyList<SmsMessage> Messages => [];
    public SmsMessage? LastTo(string mobile) => null;

    public async Task<bool> SendCodeAsync(string mobile, string code, CancellationToken ct)
    {
        try
        {
            using var response = await http.CreateClient(ClientName).GetAsync(SmsText.GatewayUrl(options.Value.Sms, mobile, code), ct);
            if (!response.IsSuccessStatusCode)
                log.LogWarning("SMS gateway answered {Status}", (int)response.StatusCode);
            return response.IsSuccessStatusCode;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
        {
            // The address carries the gateway password and the code: log neither.
            log.LogWarning("SMS gateway unreachable: {Error}", e.GetType().Name);
            return false;
        }
    }
}
