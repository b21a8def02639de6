using Kavro.Engine;
using Kavro.Game.Platform;

namespace Kavro.Game.Account;

/// <summary>Reading a finished request's answer, the same way on every screen that asks the server.</summary>
public static class ServerAnswer
{
    /// <summary>The answer of a finished request; a failure to start it counts as a network error.</summary>
    public static WebResponse Of(Pending<WebResponse> request) =>
        request.Result ?? WebResponse.Network(request.Error?.GetType().Name ?? "no answer");

    /// <summary>The answer of a finished request with its body read at its stars.</summary>
    public static (WebResponse Answer, ApiAnswer Split) Read(Pending<WebResponse> request)
    {
        var answer = Of(request);
        return (answer, ApiAnswer.Star(answer.Body));
    }
}
