namespace Kavro.Server.Infrastructure;

/// <summary>Names of the operator console's sign-in: a cookie under /ops/ for the one operator role.</summary>
public static class OperatorAuth
{
    public const string Scheme = "operator";
    public const string Policy = "operator";
    public const string Role = "operator";
    public const string Path = "/ops/";
}
