using Kavro.Engine;
using Kavro.Game.Platform;

namespace Kavro.Game.Shell;

public sealed class InstructionsClose : Component
{
    public void Button() => SwitchTo(ScreenNames.FirstPage);
}
