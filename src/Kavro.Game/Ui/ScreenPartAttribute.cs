namespace Kavro.Game.Ui;

/// <summary>
/// Marks a static method <c>void Build(Screen)</c> that adds its part to the named screen after the screen's own
/// builder ran, so a folder above the screen's can add to it without the screen knowing it.
/// </summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = true)]
public sealed class ScreenPartAttribute(string screen) : Attribute
{
    public string Screen { get; } = screen;
}
