using System.Numerics;
using Kavro.Protocol.Rules;

namespace Kavro.Protocol.Players;

public sealed record SimulationResult(IReadOnlyList<KindTotals> Kinds);
