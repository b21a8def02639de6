namespace Kavro.Server.Accounts;

/// <summary>The outcome of one attempt; <see cref="KnownDevice"/> is null when the key was not looked up.</summary>
public sealed record SignInResult(SignInOutcome Outcome, User? User, bool? KnownDevice)
{
    public void Deconstruct(out SignInOutcome outcome, out User? user) => (outcome, user) = (Outcome, User);
}
