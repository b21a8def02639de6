using System.Runtime.CompilerServices;

namespace Kavro.Protocol.Rules;

/// <summary>Four ints by seat - 1 (red, green, yellow, blue).</summary>
[InlineArray(4)]
public struct BySeat
{
    private int _element;
}
