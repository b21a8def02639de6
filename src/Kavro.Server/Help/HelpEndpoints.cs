/*
 * Takes a message from the help form, checks it, and stores it as a HelpMessage row. No sign-in is
 * asked for, since the form also serves players who cannot log in; the rate limit on the route
 * holds back floods.
 */
using Kavro.Server.Accounts;
using Kavro.Server.Infrastructure;

namespace Kavro.Server.Help;

/// <summary>The help form's messages to the operators.</summary>
public sealed class HelpEndpoints : IApiModule
{
    public const int MessageMax = 1000, PhoneMax = 20;
    static readonly Answer Received = Answer.Star("1");

    public void Map(IEndpointRouteBuilder app)
    {
        app.MapApiGroup("Help").MapApi(ApiEndpoints.HelpMessage, Answer.Refused, async (ApiRequest req, KavroDb db, TimeProvider clock) =>
        {
            var phone = req.OptionalField("phone", PhoneMax);
            var email = req.OptionalField("email", AccountRules.EmailMax);
            var message = req.Field("msg", MessageMax, multiline: true);
            var from = req.Field("from", 10);
            // Empty contact fields pass here but null ones do not; the next check then asks for at
            // least one of the two to be filled in.
            if (phone is null || email is null || string.IsNullOrWhiteSpace(message) || from is not ("login" or "help")) return Answer.Refused;
            if (phone.Trim().Length == 0 && email.Trim().Length == 0) return Answer.Refused;
            db.HelpMessages.Add(new HelpMessage
            {
                Phone = phone.Trim(),
                Email = email.Trim(),
                Message = message.Trim(),
                Origin = from,
                CreatedAt = clock.GetUtcNow().ToUnixTimeMilliseconds(),
            });
            // Received is returned after the save, so a "1" means the message is stored.
            await db.SaveChangesAsync(req.Aborted);
            return Received;
        }).RequireRateLimiting(RateLimits.Feedback);
    }
}
