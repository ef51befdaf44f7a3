using System.Diagnostics.Metrics;

namespace Vantoro.Board;

/// <summary>
/// What an operator watches: submissions by kind and answer, checks by outcome and how long they
/// took, and how many replays wait. Exported through OpenTelemetry: scraped at /metrics, and sent
/// over OTLP when OTEL_EXPORTER_OTLP_ENDPOINT names a collector.
/// </summary>
public sealed class BoardMetrics
{
    public const string MeterName = "Vantoro.Board";

    readonly Counter<long> _submissions;
    readonly Counter<long> _checks;
    readonly Histogram<double> _checkSeconds;
    long _waiting;

    public BoardMetrics(IMeterFactory meters)
    {
        var meter = meters.Create(MeterName);
        _submissions = meter.CreateCounter<long>("vantoro.board.submissions", "{submission}", "Scores and replays sent to the board, by kind and by the status they were answered with");
        _checks = meter.CreateCounter<long>("vantoro.board.checks", "{check}", "Replays played again, by the status of their outcome");
        _checkSeconds = meter.CreateHistogram<double>("vantoro.board.check.duration", "s", "How long playing a replay again took");
        meter.CreateObservableGauge("vantoro.board.queue.depth", () => Volatile.Read(ref _waiting), "{replay}", "Replays waiting for a worker, as last seen in the store");
    }

    public void Submitted(string kind, int status) =>
        _submissions.Add(1, new KeyValuePair<string, object?>("kind", kind), new KeyValuePair<string, object?>("status", status));

    public void Checked(int status, TimeSpan took)
    {
        var tag = new KeyValuePair<string, object?>("status", status);
        _checks.Add(1, tag);
        _checkSeconds.Record(took.TotalSeconds, tag);
    }

    public void Waiting(int count) => Volatile.Write(ref _waiting, count);
}
