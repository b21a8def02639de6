namespace Kavro.Game.Ui;

/// <summary>Marks a static method <c>void Build(Screen)</c> as the builder of the named screen.</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = true)]
public sealed class ScreenAttribute(string name) : Attribute
{
    public string Name { get; } = name;
}
