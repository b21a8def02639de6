namespace Kavro.Game.Account;

public static class Unreached
{
    /// <summary>The message for a request that did not go through: the server's "try again", or <paramref name="otherwise"/>.</summary>
    public static string Message(Platform.WebResponse answer, string otherwise = Messages.NoInternet) =>
        answer.Busy ? Messages.ServerBusy : otherwise;
}
