using Kavro.Server.Infrastructure;
using Microsoft.Extensions.Options;

namespace Kavro.Server.Reset;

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
