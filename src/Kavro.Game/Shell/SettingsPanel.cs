using Kavro.Engine;
using Kavro.Game.Platform;

namespace Kavro.Game.Shell;

/// <summary>The settings panel (its toggles are <see cref="setting_sound"/>'s).</summary>
public sealed class SettingsPanel : Component
{
    [NodeName("setting1")] public Node Setting1 = null!;
    public override void Start() => Setting1.Hide();
    public void Show() => Setting1.Show();
    public void Hide() => Setting1.Hide();
}
