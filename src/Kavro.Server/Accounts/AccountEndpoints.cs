/*
 * Wires the account services and maps four endpoints that sign players in by mobile number or
 * e-mail, register them and save their profile. Each handler reads bounded fields, checks their
 * form, then calls AccountService and turns the result into an Answer. Every password check runs
 * inside SignInGuard, so sign-in and profile saving draw on the same counts of wrong attempts.
 * Registration has no password to check and is limited by rate instead.
 */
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
        // Both singletons keep their state in memory across requests; with a scoped lifetime, the
        // verified proofs and the counts of wrong attempts would vanish after each request.
        services.AddSingleton<PasswordProofs>();
        services.AddSingleton<SignInGuard>();
    }

    public void Map(IEndpointRouteBuilder app)
    {
        var api = app.MapApiGroup("Accounts");
        api.MapApi("login", Answer.Refused, async (ApiRequest req, SignInGuard guard, AccountService accounts) =>
        {
            var phone = req.Field("phone", MobileMax);
            var password = req.Field("password", PasswordMax);
            if (phone is null || password is null) return Answer.Refused;
            var (outcome, user) = await guard.AttemptAsync(phone, req, () => accounts.SignInAsync(phone, password, req.Aborted));
            // A lockout adds TooMany to the refusal, while an unknown number, a wrong password and
            // a blocked account all get the same plain one.
            return outcome == SignInOutcome.Locked ? Answer.Refused.TooMany() : user is null ? Answer.Refused : UserRecord.Of(user, password);
        });

        api.MapApi("login_with_email", Answer.Refused, async (ApiRequest req, SignInGuard guard, AccountService accounts) =>
        {
            // On this route the field named phone carries the e-mail address, hence the longer
            // bound of 254.
            var email = req.Field("phone", EmailMax);
            var password = req.Field("password", PasswordMax);
            // Text that is no address is turned away before the guard, so it adds no wrong
            // attempt.
            if (email is null || password is null || !IsEmailAddress(email)) return Answer.Refused;
            var (outcome, user) = await guard.AttemptAsync(email, req, () => accounts.SignInByEmailAsync(email, password, req.Aborted));
            return outcome == SignInOutcome.Locked ? Answer.Refused.TooMany() : user is null ? Answer.Refused : UserRecord.Of(user, password);
        });

        api.MapApi("user_insert", RegisterFailed, async (ApiRequest req, RateLimits.KeyLimits limits, AccountService accounts) =>
        {
            // At most 4 + 15 = 19 characters, as in USER followed by a 15-digit number.
            var userId = req.Field("user_id", PlayerIdPrefix.Length + MobileMax);
            var name = req.Field("username", NameMax);
            var phone = req.Field("phone", MobileMax);
            var password = req.Field("password", PasswordMax);
            var referral = req.Field("referral_id", ReferralPrefix.Length + MobileMax);
            // The ids are the number's; a request naming any other id is refused.
            if (!IsMobile(phone) || !IsName(name) || !IsPassword(password)
                || userId != PlayerIdFor(phone!) || referral != ReferralFor(phone!))
                return RegisterFailed;
            // Taken per number and only after the form checks, so malformed requests use up none
            // of a number's allowance.
            if (!limits.TryAcquire(RateLimits.Register, phone!)) return RegisterFailed.TooMany();
            var result = await accounts.RegisterAsync(name!.Trim(), phone!, password!, req.Aborted);
            // Credited only when this request created the account; a repeat gets MobileTaken and
            // no second bonus.
            if (result == RegisterResult.Registered) await Wallet.RegistrationBonus.CreditAsync(req.Services, phone!, req.Aborted);
            return result switch
            {
                RegisterResult.Registered => Registered,
                RegisterResult.MobileTaken => MobileTaken,
                _ => RegisterFailed,
            };
        }).RequireRateLimiting(RateLimits.Register);

        api.MapApi("update_user", NotSaved, async (ApiRequest req, SignInGuard guard, AccountService accounts) =>
        {
            var name = req.Field("username", NameMax);
            // No address is a valid profile: an empty field clears it.
            var email = req.OptionalField("email", EmailMax);
            var phone = req.Field("phone", MobileMax);
            var password = req.Field("password", PasswordMax);
            // The e-mail needs no valid form here, only no separators, since the sign-in record
            // echoes it between them.
            if (!IsName(name) || email is null || !NoSeparators(email) || phone is null || password is null) return NotSaved;
            var (outcome, user) = await guard.AttemptAsync(phone, req, () => accounts.SignInAsync(phone, password, req.Aborted));
            if (outcome == SignInOutcome.Locked) return NotSaved.TooMany();
            if (user is null) return NotSaved;
            // False when another account holds the address, which leaves the profile unchanged.
            return await accounts.UpdateProfileAsync(user, name!.Trim(), email.Trim(), req.Aborted) ? Saved : NotSaved;
        });
    }
}
