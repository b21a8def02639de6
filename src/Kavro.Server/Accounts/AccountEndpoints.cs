using Kavro.Server.Infrastructure;
using static Kavro.Server.Accounts.AccountRules;

namespace Kavro.Server.Accounts;

/// <summary>Sign-in, e-mail sign-in, registration and profile editing.</summary>
public sealed class AccountEndpoints : IApiModule
{
    /// <summary>Registration answers (':'-split).</summary>
    static readonly Answer Registered = Answer.Colon("2"), MobileTaken = Answer.Colon("0"), RegisterFailed = Answer.Colon("1");
    static readonly Answer Saved = Answer.Colon("1"), NotSaved = Answer.Colon("0");

    public void AddServices(IServiceCollection services, IConfiguration configuration)
    {
        services.AddScoped<AccountService>();
        services.AddSingleton<PasswordProofs>();
        services.AddSingleton<SignInGuard>();
        services.AddScoped<DeviceKeyStore>();
        services.AddSingleton<RecentDeviceKeys>();
    }

    public void Map(IEndpointRouteBuilder app)
    {
        var api = app.MapApiGroup("Accounts");
        api.MapApi(ApiEndpoints.SignIn, Answer.Refused, async (ApiRequest req, SignInGuard guard, AccountService accounts) =>
        {
            var phone = req.Field("phone", MobileMax);
            var password = req.Field("password", PasswordMax);
            if (phone is null || password is null) return Answer.Refused;
            return await AnswerAsync(req, phone, password,
                await guard.AttemptAsync(phone, req, () => accounts.SignInAsync(phone, password, req.Aborted)));
        });

        api.MapApi(ApiEndpoints.EmailSignIn, Answer.Refused, async (ApiRequest req, SignInGuard guard, AccountService accounts) =>
        {
            var email = req.Field("phone", EmailMax);
            var password = req.Field("password", PasswordMax);
            if (email is null || password is null || !IsEmailAddress(email)) return Answer.Refused;
            return await AnswerAsync(req, email, password,
                await guard.AttemptAsync(email, req, () => accounts.SignInByEmailAsync(email, password, req.Aborted)));
        });

        api.MapApi(ApiEndpoints.Register, RegisterFailed, async (ApiRequest req, RateLimits.KeyLimits limits, AccountService accounts) =>
        {
            var userId = req.Field("user_id", PlayerIdPrefix.Length + MobileMax);
            var name = req.Field("username", NameMax);
            var phone = req.Field("phone", MobileMax);
            var password = req.Field("password", PasswordMax);
            var referral = req.Field("referral_id", ReferralPrefix.Length + MobileMax);
            // The ids are the number's; a request naming any other id is refused.
            if (!IsMobile(phone) || !IsName(name) || !IsPassword(password)
                || userId != PlayerIdFor(phone!) || referral != ReferralFor(phone!))
                return RegisterFailed;
            if (!await limits.TryAcquireAsync(RateLimits.Register, phone!)) return RegisterFailed.TooMany();
            var result = await accounts.RegisterAsync(name!.Trim(), phone!, password!, req.Aborted);
            if (result == RegisterResult.Registered)
            {
                await Wallet.RegistrationBonus.CreditAsync(req.Services, phone!, req.Aborted);
                // Signing up signs the device in: it is known from its first request.
                if (await accounts.FindByMobileAsync(phone!, req.Aborted) is { } user) await HandKeyAsync(req, user);
            }
            return result switch
            {
                RegisterResult.Registered => Registered,
                RegisterResult.MobileTaken => MobileTaken,
                _ => RegisterFailed,
            };
        }).RequireRateLimiting(RateLimits.Register);

        api.MapApi(ApiEndpoints.ProfileUpdate, NotSaved, async (ApiRequest req, SignInGuard guard, AccountService accounts) =>
        {
            var name = req.Field("username", NameMax);
            // No address is a valid profile: an empty field clears it.
            var email = req.OptionalField("email", EmailMax);
            var phone = req.Field("phone", MobileMax);
            var password = req.Field("password", PasswordMax);
            if (!IsName(name) || email is null || !NoSeparators(email) || phone is null || password is null) return NotSaved;
            var (outcome, user) = await guard.AttemptAsync(phone, req, () => accounts.SignInAsync(phone, password, req.Aborted));
            if (outcome == SignInOutcome.Locked) return NotSaved.TooMany();
            if (user is null) return NotSaved;
            return await accounts.UpdateProfileAsync(user, name!.Trim(), email.Trim(), req.Aborted) ? Saved : NotSaved;
        });
    }

    /// <summary>
    /// The sign-in's answer. A device that signed in without a live key of this account is handed one in
    /// the <c>Kavro-Device</c> header; the answer's text stays the nine-field record.
    /// </summary>
    static async Task<Answer> AnswerAsync(ApiRequest req, string login, string password, SignInResult result)
    {
        if (result.Outcome == SignInOutcome.Locked) return Answer.Refused.TooMany();
        if (result.User is not { } user) return Answer.Refused;
        var keys = req.Get<DeviceKeyStore>();
        var sent = req.Field(Protocol.Api.DeviceKeys.Field, Protocol.Api.DeviceKeys.MaxLength);
        var known = result.KnownDevice ?? (sent is not null && await keys.BelongsAsync(sent, login, req.Aborted));
        if (!known) await HandKeyAsync(req, user);
        return UserRecord.Of(user, password);
    }

    /// <summary>A new key for this device in the <c>Kavro-Device</c> header.</summary>
    static async Task HandKeyAsync(ApiRequest req, User user)
    {
        try
        {
            req.Context.Response.Headers[Protocol.Api.DeviceKeys.Header] = await req.Get<DeviceKeyStore>().IssueAsync(user, req.Aborted);
        }
        catch (Exception e) when (e is Microsoft.EntityFrameworkCore.DbUpdateException or System.Data.Common.DbException)
        {
            // The key only spares the player others' wrong guesses: the sign-in itself stands without it.
            req.Get<ILoggerFactory>().CreateLogger("Kavro.Accounts").LogWarning(e, "No device key stored for a sign-in");
        }
    }
}
