namespace MeadowDash.Game;

/// <summary>An error of the consent service, with its text form.</summary>
public sealed class FormError(int code, string message)
{
    public int ErrorCode { get; } = code;
    public string Message { get; } = message;
    public override string ToString() => $"Consent error {ErrorCode}: {Message}";
}
