using System.Globalization;
using Kavro.Server.Accounts;
using Microsoft.EntityFrameworkCore;
using Microsoft.EntityFrameworkCore.Metadata.Builders;

namespace Kavro.Server.Wallet;

public enum PurchaseStatus { Paid = 1, Cancelled = 2 }
