using System.Globalization;
using Kavro.Server.Accounts;
using Microsoft.EntityFrameworkCore;
using Microsoft.EntityFrameworkCore.Metadata.Builders;

namespace Kavro.Server.Wallet;

public enum PayOutcome { Paid, AlreadyPaid, AlreadyCancelled, Cancelled, Refused }
