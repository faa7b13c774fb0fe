namespace MeadowDash.Game;

/// <summary>An error of the ad service, with its text form.</summary>
public sealed class AdError(int code, string message)
{
    public int Code { get; } = code;
    public string Message { get; } = message;
    public override string ToString() => $"Code: {Code}, Message: {Message}";
}
