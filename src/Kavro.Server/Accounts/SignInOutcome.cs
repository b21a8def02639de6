/*
 * Outcomes of SignInGuard.AttemptAsync; Locked means the password was never checked.
 */
namespace Kavro.Server.Accounts;

public enum SignInOutcome { SignedIn, Wrong, Locked }
