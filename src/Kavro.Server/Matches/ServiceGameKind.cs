using Kavro.Server.Wallet;
using Microsoft.EntityFrameworkCore;
using Microsoft.EntityFrameworkCore.Metadata.Builders;

namespace Kavro.Server.Matches;

public enum ServiceGameKind { Free = 1, Tournament = 2 }
