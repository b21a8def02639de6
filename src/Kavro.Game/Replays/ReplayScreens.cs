using System.Collections;
using Kavro.Engine;
using Kavro.Game.Account;
using Kavro.Game.Wallet;

namespace Kavro.Game.Replays;

/// <summary>The replay screens the history opens: this machine's matches and the server's logs.</summary>
public sealed class ReplayScreens : IReplayScreens
{
    public void OpenLocalList(Component from, string returnTo) => MatchReplays.Open(from, returnTo);

    public IEnumerator OpenServerReplay(ApiComponent from, long id, string returnTo) => ServerReplays.Open(from, id, returnTo);
}
