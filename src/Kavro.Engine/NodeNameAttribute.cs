namespace Kavro.Engine;

/// <summary>
/// Binds a component field to the node of this name rather than the field's own name: node names are
/// outside names that scripts and tests tap, so they stay as they are while the C# name is free.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NodeNameAttribute(string name) : Attribute
{
    public string Name { get; } = name;
}
