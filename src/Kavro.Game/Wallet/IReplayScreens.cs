using System.Collections;
using Kavro.Engine;
using Kavro.Game.Account;

namespace Kavro.Game.Wallet;

/// <summary>
/// How the history screens open a replay: the list of matches kept on this machine, or a game whose
/// log the server keeps. The replays sit above the wallet and hand this over when the app is made.
/// </summary>
public interface IReplayScreens
{
    /// <summary>Opens the matches kept on this machine; their back goes to <paramref name="returnTo"/>.</summary>
    void OpenLocalList(Component from, string returnTo);

    /// <summary>Reads game <paramref name="id"/>'s log from the server and opens its replay.</summary>
    IEnumerator OpenServerReplay(ApiComponent from, long id, string returnTo);
}
