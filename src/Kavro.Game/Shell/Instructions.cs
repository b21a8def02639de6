/*
 * Switches to the instructions screen when its Button method is called.
 */
using Kavro.Engine;

namespace Kavro.Game.Shell;

public sealed class Instructions : Component
{
    public void Button() => SwitchTo(ScreenNames.Instructions);
}
