using Kavro.Server.Matches;
using Microsoft.EntityFrameworkCore;

namespace Kavro.Server.Wallet;

public enum UpdateOutcome { Refused, Unchanged, Entry, Settlement, SettlementAndEntry }
