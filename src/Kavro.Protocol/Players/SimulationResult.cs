/*
 * Carries Simulator.Run's merged totals out, one entry per distinct seat kind.
 */
namespace Kavro.Protocol.Players;

public sealed record SimulationResult(IReadOnlyList<KindTotals> Kinds);
