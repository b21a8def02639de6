using Kavro.Engine;
using Kavro.Game.Platform;

namespace Kavro.Game.Account;

/// <summary>
/// What every screen that talks to the server has: the loading indicator, the message pop-up with
/// its text, and requests whose answers are dropped when the screen ends first.
/// </summary>
public abstract class ApiComponent : Component
{
    [NodeName("loading")] public Node Loading = null!;
    [NodeName("pop")] public Node PopUp = null!;
    [NodeName("pop_text")] public Label PopUpText = null!;

    /// <summary>The signed-in player of this game.</summary>
    protected PlayerProfile PlayerProfile => App.Get<PlayerProfile>();
    /// <summary>The API base of this game.</summary>
    protected string Base => PlayerProfile.BaseUrl;
    protected IWebClient Web => App.Get<IWebClient>();
    protected ISettingsStore Store => App.Get<ISettingsStore>();

    protected void ShowPopUp(string text)
    {
        PopUpText.Text = text;
        PopUp.Show();
    }

    public virtual void CrossPopUp() => PopUp.Hide();

    protected Pending<WebResponse> Post(string url, params (string Key, string Value)[] fields)
    {
        var list = fields.Select(f => KeyValuePair.Create(f.Key, f.Value ?? "")).ToList();
        App.Log($"POST {Path(url)} {string.Join("&", list.Select(f => f.Key))}");
        return Screen.Request(ct => Web.Post(url, list, ct));
    }

    protected Pending<WebResponse> Get(string url)
    {
        App.Log($"GET {Path(url)}");
        return Screen.Request(ct => Web.Get(url, ct));
    }

    /// <summary>
    /// Hides the loading indicator; when the request failed (network, HTTP status, or a body
    /// without an outcome) shows the connection message and returns true.
    /// </summary>
    protected bool Unreachable(WebResponse answer, ApiAnswer split, string message = Messages.NoInternet)
    {
        Loading.Hide();
        if (!answer.Failed && split.HasOutcome) return false;
        ShowPopUp(Unreached.Message(answer, message));
        return true;
    }

    /// <summary>
    /// Reads a finished request's answer at its stars; when it did not arrive as an answer, hides
    /// the loading indicator, shows the connection message and returns true.
    /// </summary>
    protected bool Unreachable(Pending<WebResponse> request, out WebResponse answer, out ApiAnswer split, string message = Messages.NoInternet)
    {
        (answer, split) = ServerAnswer.Read(request);
        return Unreachable(answer, split, message);
    }

    /// <inheritdoc cref="Unreachable(Pending{WebResponse}, out WebResponse, out ApiAnswer, string)"/>
    protected bool Unreachable(Pending<WebResponse> request, out ApiAnswer split, string message = Messages.NoInternet) =>
        Unreachable(request, out _, out split, message);

    /// <summary>Shows the wait the server asks for after too many wrong passwords; true when it asked.</summary>
    protected bool HeldBack(WebResponse answer)
    {
        if (answer.Status != TooManyRequests) return false;
        Loading.Hide();
        ShowPopUp(Messages.TooManyAttempts);
        return true;
    }

    public const int TooManyRequests = 429;

    /// <summary>The answer of a finished request; a failure to start it counts as a network error.</summary>
    protected static WebResponse Answer(Pending<WebResponse> p) => ServerAnswer.Of(p);

    // Field names only in the log: values may be passwords.
    private string Path(string url) => url.StartsWith(Base, StringComparison.Ordinal) ? url[Base.Length..] : url;
}
