/*
 * Sixteen ints stored inline, so copying the struct copies every position.
 */
using System.Runtime.CompilerServices;

namespace Kavro.Protocol.Rules;

[InlineArray(16)]
public struct TokenPositions
{
    private int _element;
}
