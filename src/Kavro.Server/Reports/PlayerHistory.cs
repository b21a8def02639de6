using Kavro.Server.Accounts;
using Kavro.Server.Matches;

namespace Kavro.Server.Reports;

/// <summary>What the console shows about a reported player: their latest coin matches, the reports about them and the actions taken.</summary>
public sealed record PlayerHistory(User User, IReadOnlyList<CoinMatch> Matches, IReadOnlyList<ReportRow> Reports, IReadOnlyList<ModerationAction> Actions);
