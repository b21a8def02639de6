using Kavro.Engine;
using Kavro.Game.Platform;

namespace Kavro.Game.Shell;

/// <summary>Starts the push service with the app's id; notifications show as an in-app banner.</summary>
public sealed class PushStart : Component
{
    public override void Start()
    {
        if (App.TryGet<IPush>() is { } push) push.Start(App.Get<AppSettings>().PushAppId, _ => { });
    }
}
