/*
 * Checks GameReplayVerifier against dashes the game itself played, first unchanged and then with
 * one thing altered. A test wraps dashes and a claimed total with Request, passes them to Verify,
 * and compares the verdict's kind, reason, replay index and frame; CheckFile is tested on raw file
 * bytes instead. The played run is shared by the tests, so a test that needs a changed dash gets a
 * copy from Edited.
 */
using MeadowDash.Game;
using MeadowDash.Leaderboard;

namespace MeadowDash.Server.Tests;

/// <summary>The game's re-simulation as the verifier, on real replays of a run the game played.</summary>
[Collection("game")]
public sealed class GameVerifierTests
{
    /// <summary>
    /// Static because xUnit makes a new instance of the class for each test; the run is played
    /// once, on first use. The replays in it must not be changed, or the other tests would see the
    /// change.
    /// </summary>
    private static readonly Lazy<List<Replay>> Played = new(() => DashReplays.Run());
    private readonly GameReplayVerifier _verifier = new();

    private static VerificationRequest Request(int claimed, IEnumerable<Replay> dashes) =>
        new(Guid.NewGuid(), "endless", claimed, DashReplays.Files(dashes));

    /// <summary>A copy of a played dash, changed by <paramref name="edit"/>, as a file would carry it.</summary>
    private static Replay Edited(int dash, Action<Replay> edit)
    {
        // Writing and reading back gives a separate object, so the edit does not reach Played.
        var copy = ReplayFile.Read(ReplayFile.Write(Played.Value[dash]));
        edit(copy);
        return copy;
    }

    [Fact]
    public void Three_honest_dashes_with_their_total_are_verified()
    {
        var total = DashReplays.Total(Played.Value);
        Assert.True(total > 0);
        Assert.Equal(ReplayVerdict.Verified(total), _verifier.Verify(Request(total, Played.Value)));
    }

    [Fact]
    public void An_edited_score_is_refused_with_the_claim_and_the_re_simulated_total()
    {
        var total = DashReplays.Total(Played.Value);
        var v = _verifier.Verify(Request(total + 50, Played.Value));
        Assert.Equal(VerdictKind.Refused, v.Kind);
        Assert.Equal($"the claimed total {total + 50} m is not the re-simulated {total} m", v.Reason);
    }

    [Fact]
    public void A_replay_whose_recording_was_edited_is_refused_with_the_first_diverging_frame()
    {
        // the second dash says it went further than it did
        var forged = Edited(1, r => r.Meters += 40);
        // The claim rises by the same 40 m as the forged dash, so the refusal has to come from
        // re-simulating the dash, not from a claim that disagrees with the recordings.
        var v = _verifier.Verify(Request(DashReplays.Total(Played.Value) + 40, [Played.Value[0], forged, Played.Value[2]]));
        Assert.Equal(VerdictKind.Refused, v.Kind);
        // The index counts from 0 and the reason text from 1, so index 1 is "dash 2".
        Assert.Equal(1, v.Replay);
        Assert.Equal(forged.EndFrame, v.DivergingFrame);
        Assert.StartsWith($"dash 2: frame {forged.EndFrame} differs: the outcome DashOver", v.Reason);
    }

    [Fact]
    public void A_replay_of_another_game_version_is_refused_with_that_reason()
    {
        var other = Edited(0, r => r.GameVersion = "0.9.1");
        var v = _verifier.Verify(Request(DashReplays.Total(Played.Value), [other, Played.Value[1], Played.Value[2]]));
        Assert.Equal(VerdictKind.UnknownGameVersion, v.Kind);
        Assert.Equal("unknown game version 0.9.1", v.Reason);
    }

    [Fact]
    public void Dashes_that_are_not_one_run_in_order_are_refused()
    {
        var v = _verifier.Verify(Request(DashReplays.Total(Played.Value), [Played.Value[1], Played.Value[0], Played.Value[2]]));
        Assert.Equal(ReplayVerdict.Refused("dash 1 did not start with 3 lives left: the dashes are not one run", replay: 0), v);
        // Two dashes are refused for their number; the claim of 1 does not appear in the reason.
        Assert.Equal("an endless run is three dashes, not 2",
            _verifier.Verify(Request(1, Played.Value.Take(2))).Reason);
    }

    [Fact]
    public void The_intake_check_takes_a_replay_file_and_names_what_is_wrong_with_anything_else()
    {
        var file = ReplayFile.Write(Played.Value[0]);
        Assert.Null(_verifier.CheckFile(file));
        Assert.Equal("not a MeadowDash replay", _verifier.CheckFile(new byte[4096]));
        var flipped = (byte[])file.Clone();
        // Flips one bit of the last byte, so the length and all earlier bytes still match a good
        // file.
        flipped[^1] ^= 0x40;
        Assert.NotNull(_verifier.CheckFile(flipped));
    }
}

/// <summary>Tests that run the game's hosts (its statics are process-wide) run one at a time.</summary>
[CollectionDefinition("game", DisableParallelization = true)]
public sealed class GameCollection;
