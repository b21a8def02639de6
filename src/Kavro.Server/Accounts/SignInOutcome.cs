using Kavro.Protocol.Api;
using Kavro.Server.Infrastructure;
using Microsoft.Extensions.Options;

namespace Kavro.Server.Accounts;

public enum SignInOutcome { SignedIn, Wrong, Locked }
