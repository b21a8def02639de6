namespace Kavro.Server.Reset;

/// <summary>Sends the one-time code to a number.</summary>
public interface ISmsSender
{
    /// <summary>False when the gateway could not be reached or refused the request.</summary>
    Task<bool> SendCodeAsync(string mobile, string code, CancellationToken ct);
}
