using Kavro.Engine;

namespace Kavro.Game.Ui;

/// <summary>The back key (Escape) presses the header's back button, when nothing covers it.
/// Screens with the leave-the-app dialog keep the back key for that.</summary>
public sealed class BackKey(Button button) : Component
{
    public Button Button { get; } = button;

    public override void Update(float dt)
    {
        if (!App.BackPressed || Screen.TryGet<LeaveOnBack>() != null) return;
        if (Screen.CanTakeKeyFocus(Button)) Button.OnTap?.Invoke();
    }
}
