/*
 * Leaves for the first page, whichever screen was open before.
 */
using Kavro.Engine;

namespace Kavro.Game.Shell;

public sealed class InstructionsClose : Component
{
    public void Button() => SwitchTo(ScreenNames.FirstPage);
}
