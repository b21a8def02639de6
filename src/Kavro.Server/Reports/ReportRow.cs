namespace Kavro.Server.Reports;

/// <summary>A report as the console lists it, with both players' ids and names.</summary>
public sealed record ReportRow(PlayerReport Report, string ReporterId, string ReporterName, string ReportedId, string ReportedName);
