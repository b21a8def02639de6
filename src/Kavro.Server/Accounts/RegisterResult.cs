using Kavro.Server.Infrastructure;
using Microsoft.AspNetCore.Identity;
using Microsoft.EntityFrameworkCore;

namespace Kavro.Server.Accounts;

public enum RegisterResult { Registered, MobileTaken, Refused }
