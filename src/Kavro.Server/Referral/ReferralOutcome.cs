using Kavro.Server.Accounts;
using Kavro.Server.Matches;
using Kavro.Server.Wallet;
using Microsoft.EntityFrameworkCore;

namespace Kavro.Server.Referral;

public enum ReferralOutcome { Recorded, UnknownCode, Refused }
