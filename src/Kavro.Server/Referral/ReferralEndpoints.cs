/*
 * Turns referral requests into calls on ReferralRewards and its results into short codes. Entering
 * a code only records a pending link; the link becomes successful later, through
 * CoinMatchFinishedAsync, and the two history routes report that state as "1" or "0".
 */
using Kavro.Server.Infrastructure;
using Kavro.Server.Wallet;

namespace Kavro.Server.Referral;

/// <summary>Entering a friend's code and the two referral histories.</summary>
public sealed class ReferralEndpoints : IApiModule
{
    static readonly Answer Linked = Answer.Colon("1"), UnknownCode = Answer.Colon("2"), NotLinked = Answer.Colon("0");
    /// <summary>
    /// "2" means there is no link to report, keeping it apart from "0", a link still pending.
    /// </summary>
    static readonly Answer Nothing = Answer.Star("2");

    public int Order => 120;

    public void AddServices(IServiceCollection services, IConfiguration configuration)
    {
        services.AddScoped<ReferralRewards>();
    }

    public void Map(IEndpointRouteBuilder app)
    {
        var api = app.MapApiGroup("Referral");
        api.MapApi(ApiEndpoints.ReferralCode, NotLinked, async (ApiRequest req, ReferralRewards referrals) =>
        {
            // A code of only spaces trims to empty and is turned down before the player is looked
            // up.
            var code = req.Field("referral_code", 40)?.Trim();
            if (string.IsNullOrEmpty(code)) return NotLinked;
            var user = await WalletEndpoints.SignedInPlayerAsync(req);
            if (user is null) return NotLinked;
            // The code is upper-cased because LinkAsync compares it with the stored one as given:
            // "ab12" is looked up as "AB12". Own code, second referrer and an already finished
            // coin match all end as "0".
            return await referrals.LinkAsync(user, code.ToUpperInvariant(), req.Aborted) switch
            {
                ReferralOutcome.Recorded => Linked,
                ReferralOutcome.UnknownCode => UnknownCode,
                _ => NotLinked,
            };
        });

        // Whose code the player joined with is theirs to read: only signed in.
        api.MapApi(ApiEndpoints.ReferralOwn, Nothing, async (ApiRequest req, ReferralRewards referrals) =>
        {
            var user = await WalletEndpoints.SignedInPlayerAsync(req);
            if (user is null) return Nothing;
            var own = await referrals.OwnAsync(user.Id, req.Aborted);
            return own is null ? Nothing : Answer.Star(own.Successful ? "1" : "0");
        });

        api.MapApi(ApiEndpoints.ReferralOthers, Nothing, async (ApiRequest req, ReferralRewards referrals) =>
        {
            var code = req.Field("referral_code", 40);
            if (code is null) return Nothing;
            var invited = await referrals.InvitedByAsync(code, req.Aborted);
            // An unknown code and a code nobody has used both give an empty list, hence the same
            // answer.
            return invited.Count == 0 ? Nothing : Answer.Rows(invited.Select(r => new[] { r.Successful ? "1" : "0" }));
        });
    }
}
