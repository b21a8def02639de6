using System.Security.Cryptography;
using System.Text;
using Kavro.Protocol;
using Kavro.Protocol.Rules;
using Kavro.Server.Infrastructure;
using Kavro.Server.Matches;
using Kavro.Server.Tournaments;
using Microsoft.EntityFrameworkCore;

namespace Kavro.Server.Replays;

public enum LogOutcome { Refused, Stored, Repeated }
