using Kavro.Server.Accounts;
using Kavro.Server.Referral;
using Kavro.Server.Wallet;
using Microsoft.EntityFrameworkCore;

namespace Kavro.Server.Matches;

public enum RecordOutcome { Refused, Recorded, Repeated }
