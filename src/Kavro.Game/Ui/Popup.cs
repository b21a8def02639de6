/*
 * Pairs a message panel with a one-time close action: each Show sets the text and replaces the
 * close button's handler.
 */
using Kavro.Engine;

namespace Kavro.Game.Ui;

/// <summary>A shown-or-hidden message pop-up with what its close button does this time.</summary>
public sealed class Popup(Node root, Label text, Button close)
{
    private Action? _onClose;
    public Node Root { get; } = root;
    public Label Text { get; } = text;
    public Button Close { get; } = close;
    public bool Shown => Root.Active;

    public void Show(string message, Action? onClose = null)
    {
        Text.Text = message;
        _onClose = onClose;
        Close.OnTap = () =>
        {
            Root.Hide();
            // Cleared before it runs, so an action that calls Show again keeps the new callback it
            // registers.
            var then = _onClose;
            _onClose = null;
            then?.Invoke();
        };
        Root.Show();
    }

    public void Hide() => Root.Hide();
}
