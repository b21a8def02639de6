namespace Kavro.Server.Reports;

/// <summary>One chat line attached to a report.</summary>
public sealed record ReportLine(long At, string PlayerId, string Name, string Text);
