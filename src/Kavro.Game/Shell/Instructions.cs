using Kavro.Engine;
using Kavro.Game.Platform;

namespace Kavro.Game.Shell;

public sealed class Instructions : Component
{
    public void Button() => SwitchTo(ScreenNames.Instructions);
}
