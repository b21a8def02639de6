/*
 * Runs a password reset in three requests: send a code, check it, then set the password with the
 * same code. ResetCodes keeps the code's state in the database between them, so the password step
 * proves the code again and does not rely on an earlier check. The code goes out through the
 * gateway when its address is configured, otherwise into the in-memory sink.
 */
using Kavro.Server.Accounts;
using Kavro.Server.Infrastructure;
using Microsoft.Extensions.Options;

namespace Kavro.Server.Reset;

/// <summary>Password reset: the server makes, sends, checks and spends the code.</summary>
public sealed class ResetEndpoints : IApiModule
{
    static readonly Answer Done = Answer.Star("1");

    public void AddServices(IServiceCollection services, IConfiguration configuration)
    {
        services.AddScoped<ResetCodes>();
        // A timeout surfaces as TaskCanceledException, which SmsGateway turns into false. The
        // client's own loggers are removed because they would write the request address, which
        // holds the gateway password and the code.
        services.AddHttpClient(SmsGateway.ClientName, c => c.Timeout = TimeSpan.FromSeconds(15)).RemoveAllLoggers();
        services.AddSingleton<SmsSink>();
        services.AddSingleton<SmsGateway>();
        // Both interfaces resolve to the same singleton, so codes sent to the sink can be read
        // from the outbox. The choice is made once, when each is first resolved.
        services.AddSingleton<ISmsSender>(sp => UseGateway(sp) ? sp.GetRequiredService<SmsGateway>() : sp.GetRequiredService<SmsSink>());
        services.AddSingleton<ISmsOutbox>(sp => UseGateway(sp) ? sp.GetRequiredService<SmsGateway>() : sp.GetRequiredService<SmsSink>());
    }

    static bool UseGateway(IServiceProvider sp) =>
        !string.IsNullOrWhiteSpace(sp.GetRequiredService<IOptions<KavroOptions>>().Value.Sms.Url);

    public void Map(IEndpointRouteBuilder app)
    {
        var api = app.MapApiGroup("Reset");
        api.MapApi(ApiEndpoints.ResetCodeSend, Answer.Refused, async (ApiRequest req, RateLimits.KeyLimits limits, AccountService accounts, ResetCodes codes, ISmsSender sms) =>
        {
            var phone = req.Field("phone", AccountRules.MobileMax);
            if (!AccountRules.IsMobile(phone)) return Answer.Refused;
            // Counted per number before the account lookup, so numbers without an account use up
            // their allowance too.
            if (!await limits.TryAcquireAsync(RateLimits.Codes, phone!)) return Answer.Refused.TooMany();
            var user = await accounts.FindByMobileAsync(phone!, req.Aborted);
            if (user is null || user.Blocked) return Answer.Refused;
            // The new code replaces the old one before sending, so a failed delivery still ends
            // the earlier code.
            var code = await codes.IssueAsync(phone!, req.Aborted);
            // A code that cannot be delivered is a fault on our side, not a missing account.
            return await sms.SendCodeAsync(phone!, code, req.Aborted)
                ? Done
                : Answer.Refused with { StatusCode = StatusCodes.Status503ServiceUnavailable };
        }).RequireRateLimiting(RateLimits.Codes);

        api.MapApi(ApiEndpoints.ResetCodeCheck, Answer.Refused, async (ApiRequest req, RateLimits.KeyLimits limits, ResetCodes codes) =>
        {
            var phone = req.Field("phone", AccountRules.MobileMax);
            var otp = req.Field("otp", 16);
            if (!AccountRules.IsMobile(phone) || otp is null) return Answer.Refused;
            if (!await limits.TryAcquireAsync(RateLimits.CodeChecks, phone!)) return Answer.Refused.TooMany();
            // A right code stays live for the password step. With one try left, the check takes it
            // to 0 and puts it back to 1; a wrong entry, even "12345", leaves it at 0.
            return await codes.CheckAsync(phone!, otp, req.Aborted) ? Done : Answer.Refused;
        }).RequireRateLimiting(RateLimits.CodeChecks);

        api.MapApi(ApiEndpoints.PasswordUpdate, Answer.Refused, async (ApiRequest req, RateLimits.KeyLimits limits, AccountService accounts, ResetCodes codes) =>
        {
            var phone = req.Field("phone", AccountRules.MobileMax);
            var password = req.Field("password", AccountRules.PasswordMax);
            var otp = req.Field("otp", 16);
            // The password is judged before the code, so an unacceptable one costs no try.
            if (!AccountRules.IsMobile(phone) || !AccountRules.IsPassword(password) || otp is null) return Answer.Refused;
            if (!await limits.TryAcquireAsync(RateLimits.CodeChecks, phone!)) return Answer.Refused.TooMany();
            // If SetPasswordAsync returns false, the transaction is not committed and the code
            // stays unspent, but the try taken beforehand is not given back.
            var changed = await codes.SpendAsync(phone!, otp,
                () => accounts.SetPasswordAsync(phone!, password!, req.Aborted), req.Aborted);
            return changed ? Done : Answer.Refused;
        }).RequireRateLimiting(RateLimits.CodeChecks);
    }
}
