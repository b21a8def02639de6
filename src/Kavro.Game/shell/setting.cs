using Kavro.Engine;
using Kavro.Game.Platform;

namespace Kavro.Game.Shell;

/// <summary>The settings panel (its toggles are <see cref="setting_sound"/>'s).</summary>
public sealed class setting : Component
{
    public Node setting1 = null!;
    public override void Start() => setting1.Hide();
    public void show() => setting1.Show();
    public void hide() => setting1.Hide();
}
