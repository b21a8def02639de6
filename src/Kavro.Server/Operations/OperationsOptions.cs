namespace Kavro.Server.Operations;

/// <summary>The "Kavro:Operations" settings: what an operator turns on for a deployment.</summary>
public sealed class OperationsOptions
{
    public const string Section = "Kavro:Operations";

    /// <summary>Serve the metrics in Prometheus's text format at <see cref="MetricsPath"/> (to loopback callers only).</summary>
    public bool Metrics { get; set; }

    public string MetricsPath { get; set; } = "/metrics";

    /// <summary>Log lines as JSON objects, one a line, with the correlation id of their request or room operation; plain lines otherwise.</summary>
    public bool JsonLogs { get; set; }
}
