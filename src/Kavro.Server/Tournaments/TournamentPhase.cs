using Kavro.Server.Infrastructure;
using Kavro.Server.Wallet;
using Microsoft.EntityFrameworkCore;

namespace Kavro.Server.Tournaments;

public enum TournamentPhase { NotStarted = 0, Running = 1, Finished = 2 }
