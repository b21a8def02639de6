/*
 * Lets the player change token marks, contrast and text size from the settings panel. Each handler
 * writes to the shared AccessSettings service and then calls Show, which repaints the buttons from
 * that service, so the component holds no state of its own. The node names must match those that
 * LobbyScreen.SettingsPanel builds.
 */
using Kavro.Engine;
using Kavro.Game.Platform;

namespace Kavro.Game.Shell.Lobby;

/// <summary>The settings panel's accessibility group: token marks, the high-contrast board and the text size.</summary>
public sealed class AccessibilitySettings : Component
{
    [NodeName("on_marks")] public Button OnMarks = null!;
    [NodeName("off_marks")] public Button OffMarks = null!;
    [NodeName("on_contrast")] public Button OnContrast = null!;
    [NodeName("off_contrast")] public Button OffContrast = null!;
    [NodeName("text_normal")] public Button TextNormal = null!;
    [NodeName("text_large")] public Button TextLarge = null!;
    [NodeName("text_largest")] public Button TextLargest = null!;

    private AccessSettings Settings => App.Get<AccessSettings>();

    public override void Start() => Show();

    public void MarksControl()
    {
        // Flips the current value, since the on and the off button both call this method.
        Settings.SetTokenMarks(!Settings.TokenMarks);
        Show();
    }

    public void ContrastControl()
    {
        Settings.SetHighContrast(!Settings.HighContrast);
        Show();
    }

    public void ChooseTextSize(TextSize size)
    {
        Settings.SetTextSize(size);
        Show();
    }

    private void Show()
    {
        // Opposite conditions keep exactly one button of each pair active.
        OnMarks.SetActive(Settings.TokenMarks);
        OffMarks.SetActive(!Settings.TokenMarks);
        OnContrast.SetActive(Settings.HighContrast);
        OffContrast.SetActive(!Settings.HighContrast);
        // The chosen size is the filled one, and says so in words too.
        foreach (var (b, size) in new[] { (TextNormal, TextSize.Normal), (TextLarge, TextSize.Large), (TextLargest, TextSize.Largest) })
        {
            var chosen = Settings.TextSize == size;
            b.Tint = chosen ? Theme.Primary : Theme.CardButton;
            b.TextColor = chosen ? Theme.PrimaryText : Theme.CardText;
            // The text is rebuilt from the caption each time, so ticks never pile up: choosing
            // Large after Normal ticks text_large and clears text_normal.
            b.Text = (chosen ? "✓ " : "") + AccessSettings.Caption(size);
        }
    }
}
