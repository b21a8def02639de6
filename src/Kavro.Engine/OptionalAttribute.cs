namespace Kavro.Engine;

/// <summary>Leaves a bindable field unbound when the screen has no node of its name.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class OptionalAttribute : Attribute { }
