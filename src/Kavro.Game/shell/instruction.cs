/*
 * Two button handlers: one opens the instruction screen, the other leaves for first_page.
 */
using Kavro.Engine;
using Kavro.Game.Platform;

namespace Kavro.Game.Shell;

public sealed class instruction : Component
{
    public void button() => SwitchTo(ScreenNames.instruction);
}

public sealed class instruction_close : Component
{
    public void button() => SwitchTo(ScreenNames.first_page);
}
