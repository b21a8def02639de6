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
        app.MapApi("msg_feedback", Answer.Refused, async req =>
        {
            var phone = req.OptionalField("phone", PhoneMax);
            var email = req.OptionalField("email", AccountRules.EmailMax);
            var msg = req.Field("msg", MessageMax, multiline: true);
            var from = req.Field("from", 10);
            if (phone is null || email is null || string.IsNullOrWhiteSpace(msg) || from is not ("login" or "help")) return Answer.Refused;
            if (phone.Trim().Length == 0 && email.Trim().Length == 0) return Answer.Refused;
            var db = req.Get<KavroDb>();
            db.HelpMessages.Add(new HelpMessage
            {
                Phone = phone.Trim(),
                Email = email.Trim(),
                Message = msg.Trim(),
                Origin = from,
                CreatedAt = req.Get<TimeProvider>().GetUtcNow().ToUnixTimeMilliseconds(),
            });
            await db.SaveChangesAsync(req.Aborted);
            return Received;
        }).RequireRateLimiting(RateLimits.Feedback);
    }
}
