using Kavro.Engine;
using Kavro.Game.Platform;

namespace Kavro.Game.Account;

/// <summary>
/// Whether anyone has ever signed in on this machine. Kept apart from the stored settings, so
/// signing out (which deletes them all) does not make the machine a stranger's again.
/// </summary>
public sealed class SignInHistory(IKeyValueStore store)
{
    /// <summary>The file beside the stored settings in the data folder.</summary>
    public const string FileName = "machine.json";
    private const string Key = "signed_in_before";

    public bool AnyoneSignedIn => store.GetString(Key) == "1";

    public void Remember() => store.SetString(Key, "1");

    /// <summary>A first visit: nobody signed in here before, and no stored sign-in from before this was kept.</summary>
    public static bool IsFirstVisit(App app) =>
        app.TryGet<SignInHistory>() is not { AnyoneSignedIn: true } && app.Get<ISettingsStore>().GetString("login") != "yes";
}
