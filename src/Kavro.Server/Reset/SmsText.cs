using System.Text;
using Kavro.Server.Infrastructure;

namespace Kavro.Server.Reset;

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
