using System.Globalization;
using Kavro.Server.Infrastructure;

namespace Kavro.Server.Accounts;

public static class UserRecord
{
    /// <summary>
    /// The nine-field record of the sign-in answers: id, name, mobile, e-mail, referral code, bonus,
    /// special, the password the request carried (never a stored one) and win coins.
    /// </summary>
    public static Answer Of(User u, string passwordSent) => Answer.Star(
        u.PlayerId,
        u.Name,
        u.Mobile,
        u.Email,
        u.ReferralId,
        u.BonusCoin.ToString(CultureInfo.InvariantCulture),
        u.SpecialCoin.ToString(CultureInfo.InvariantCulture),
        passwordSent,
        u.WinCoin.ToString(CultureInfo.InvariantCulture));
}
