using Kavro.Server.Infrastructure;
using Kavro.Server.Wallet;
using Microsoft.EntityFrameworkCore;

namespace Kavro.Server.Tournaments;

public sealed record BoardRow(string Name, int Rank, long Score, long UserId);
