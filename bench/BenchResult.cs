namespace MeadowDash.Bench;

/// <summary>One scenario's figures: our frame against a baseline, and managed allocation per frame.</summary>
public sealed record BenchResult(double FrameMs, double BaselineMs, string BaselineName, double BytesPerFrame, int Gcs)
{
    public List<string> Notes { get; } = [];
}
