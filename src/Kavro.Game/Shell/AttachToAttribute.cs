namespace Kavro.Game.Shell;

/// <summary>Marks a component that the named screen attaches to itself when it opens, so a part of a screen can live in its own folder.</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true)]
public sealed class AttachToAttribute(string screen) : Attribute
{
    public string Screen { get; } = screen;
}
