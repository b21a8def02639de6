/*
 * Drives the accessibility controls of the settings panel from the app's AccessSettings. Each
 * handler passes one new value to a setter and then calls Show, which repaints the whole group
 * from the settings rather than from the tap, so the buttons follow what the settings hold. Start
 * paints too, so the button fields must be assigned before it runs.
 */
using Kavro.Engine;
using Kavro.Game.Platform;
using Kavro.Game.Shell.Ui;

namespace Kavro.Game.Shell.Lobby;

/// <summary>The settings panel's accessibility group: token marks, the high-contrast board and the text size.</summary>
public sealed class setting_access : Component
{
    public Button on_marks = null!, off_marks = null!, on_contrast = null!, off_contrast = null!;
    public Button text_normal = null!, text_large = null!, text_largest = null!;

    private AccessSettings Settings => App.Get<AccessSettings>();

    public override void Start() => Show();

    public void marks_control()
    {
        Settings.SetTokenMarks(!Settings.TokenMarks);
        Show();
    }

    public void contrast_control()
    {
        Settings.SetHighContrast(!Settings.HighContrast);
        Show();
    }

    public void text_size(TextSize size)
    {
        Settings.SetTextSize(size);
        Show();
    }

    private void Show()
    {
        // Exactly one button of each pair is active: with TokenMarks true, on_marks is shown and
        // off_marks is not.
        on_marks.SetActive(Settings.TokenMarks);
        off_marks.SetActive(!Settings.TokenMarks);
        on_contrast.SetActive(Settings.HighContrast);
        off_contrast.SetActive(!Settings.HighContrast);
        // The chosen size is the filled one, and says so in words too.
        foreach (var (b, size) in new[] { (text_normal, TextSize.Normal), (text_large, TextSize.Large), (text_largest, TextSize.Largest) })
        {
            // Settings is read again for each button, and at most one size matches, so the tick
            // and the primary fill land on one button while the others lose theirs.
            var chosen = Settings.TextSize == size;
            b.Tint = chosen ? Theme.Primary : Theme.CardButton;
            b.TextColor = chosen ? Theme.PrimaryText : Theme.CardText;
            b.Text = (chosen ? "✓ " : "") + AccessSettings.Caption(size);
        }
    }
}
