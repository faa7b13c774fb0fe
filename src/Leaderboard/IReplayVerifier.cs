namespace MeadowDash.Leaderboard;

/// <summary>What a verifier is asked: the run's board (the mode, "endless"), the total the client claims and each replay file.</summary>
public sealed record VerificationRequest(Guid RunId, string Mode, int ClaimedTotal, IReadOnlyList<byte[]> Replays);

public enum VerdictKind { Verified, Refused, UnknownGameVersion }

/// <summary>
/// The outcome of re-simulating a run. Verified carries the re-simulated total (equal to the claim)
/// and the game speed the replays were played at (100, 85, 70); Refused carries the reason and,
/// where the simulation went its own way, the first frame that diverged (of replay
/// <see cref="Replay"/>); UnknownGameVersion names the version the verifier does not have.
/// </summary>
public sealed record ReplayVerdict(VerdictKind Kind, int? Total = null, int GameSpeed = 100, string? Reason = null,
    int? DivergingFrame = null, int? Replay = null, string? GameVersion = null)
{
    public static ReplayVerdict Verified(int total, int gameSpeed = 100) => new(VerdictKind.Verified, total, gameSpeed);

    public static ReplayVerdict Refused(string reason, int? divergingFrame = null, int? replay = null) =>
        new(VerdictKind.Refused, Reason: reason, DivergingFrame: divergingFrame, Replay: replay);

    public static ReplayVerdict UnknownVersion(string gameVersion) =>
        new(VerdictKind.UnknownGameVersion, Reason: $"unknown game version {gameVersion}", GameVersion: gameVersion);
}

/// <summary>
/// Re-simulates a run from its replay files: a plain method call on bytes, no window, no clock of
/// its own. <see cref="Verify"/> runs on a verifier worker's thread; <see cref="CheckFile"/> is the
/// cheap look at a file (its header and checksum) the server makes before it stores a submission.
/// Implementations are stateless or thread-safe.
/// </summary>
public interface IReplayVerifier
{
    /// <summary>Null when the bytes look like a replay file this verifier can read, else what is wrong with them.</summary>
    string? CheckFile(ReadOnlySpan<byte> replay);

    /// <summary>Re-simulates every replay and compares the result with the claimed total.</summary>
    ReplayVerdict Verify(VerificationRequest request);
}

/// <summary>
/// The verifier shipped until the game's re-simulation is plugged in: it verifies nothing, so no
/// score ranks, and says so in every refusal.
/// </summary>
public sealed class UnavailableReplayVerifier : IReplayVerifier
{
    public const string Reason = "replay verification unavailable";

    public string? CheckFile(ReadOnlySpan<byte> replay) => null;

    public ReplayVerdict Verify(VerificationRequest request) => ReplayVerdict.Refused(Reason);
}
