namespace MeadowDash.Game;

/// <summary>What a load answered with: which source filled it and how long it took.</summary>
public sealed class ResponseInfo(string responseId, string source, TimeSpan latency)
{
    public string ResponseId { get; } = responseId;
    public string Source { get; } = source;
    public TimeSpan Latency { get; } = latency;
    public override string ToString() => $"{{ ResponseId: {ResponseId}, Source: {Source}, Latency: {Latency.TotalMilliseconds:0} ms }}";
}
