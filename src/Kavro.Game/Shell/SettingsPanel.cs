using Kavro.Engine;

namespace Kavro.Game.Shell;

/// <summary>The settings panel (its toggles are <see cref="Lobby.SoundSettings"/>'s).</summary>
public sealed class SettingsPanel : Component
{
    [NodeName("setting1")] public Node Panel = null!;
    public override void Start() => Panel.Hide();
    public void Show() => Panel.Show();
    public void Hide() => Panel.Hide();
}
