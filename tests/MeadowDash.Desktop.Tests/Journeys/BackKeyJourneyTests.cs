/*
 * Plays timed scripts of clicks and key presses against the game and checks, from scene dumps
 * taken along the way, what each Escape did. A script is a string of lines that start with a time
 * in seconds; Journey runs it, Play.At returns the dump of a given name, and Play.Log is searched
 * for the line that marks a quit. Times must rise through a script, and each dump sits a few
 * tenths after the key it checks so the screen has had time to change.
 */
namespace MeadowDash.Desktop.Tests.Journeys;

/// <summary>
/// The back key (Escape) on the home screen closes the topmost open pop-up first; once nothing
/// is open it asks "Quit MeadowDash?", and Escape again quits.
/// </summary>
[Collection("host")]
public sealed class BackKeyJourneyTests : IDisposable
{
    /// <summary>
    /// The daily bonus opens by itself on home, so scripts that need another pop-up close it at
    /// 3.0, before their own click at 3.3.
    /// </summary>
    private const string CloseDaily = "3.0 click CLoseBg_Daily_Popup\n";
    private readonly Journey _j = new();

    public void Dispose() => _j.Dispose();

    /// <summary>
    /// One full press, released a tenth of a second later: Escape(4) gives "4.0 key-down Escape"
    /// and "4.1 key-up Escape". Each line ends in a newline so that pieces can be joined with +,
    /// and times keep one decimal.
    /// </summary>
    private static string Escape(double at) => $"{at:0.0} key-down Escape\n{at + 0.1:0.0} key-up Escape\n";

    /// <summary>
    /// The daily bonus needs no opening step, hence its empty script; each other row closes it
    /// first and then clicks its own pop-up open.
    /// </summary>
    [Theory]
    [InlineData("daily bonus", "Bg_Daily_Popup", "")]
    [InlineData("settings", "Canvas_Setting", CloseDaily + "3.3 click OpenObjectCanvas_Setting\n")]
    [InlineData("reward pop-up", "Reward_Popup", CloseDaily + "3.3 click Show_Get50Coin_reward_poup\n")]
    [InlineData("wardrobe", "SkinShop", CloseDaily + "3.3 click OpenObjectSkinShop\n")]
    [InlineData("trails", "ParticleShop", CloseDaily + "3.3 click OpenObjectParticleShop\n")]
    [InlineData("worlds", "WorldShop", CloseDaily + "3.3 click OpenObjectWorldShop\n")]
    [InlineData("wheel", "SpinnerHolder", CloseDaily + "3.3 click TurnOnSpinner\n")]
    [InlineData("level map", "LEVEL_SELECTION", CloseDaily + "3.3 click Stage\n")]
    public void Escape_closes_the_open_pop_up_and_a_second_one_asks_to_quit(string what, string popup, string open)
    {
        // Three presses: 4.0 closes the pop-up, 5.0 brings up the question and 5.5 answers it by
        // quitting, with a dump before the first and after each of the first two.
        var play = _j.Run(open + "3.8 dump open\n" + Escape(4) + "4.5 dump closed\n" + Escape(5) + "5.3 dump asked\n" + Escape(5.5) +
            "6.5 quit\n");
        Assert.True(play.At("open").Shown(popup), what + " is open");
        var closed = play.At("closed");
        Assert.False(closed.Shown(popup), what + " closed by the back key");
        Assert.True(closed.Shown("canvasMain"));
        Assert.False(closed.Shown("QuitQuestion"));
        Assert.True(play.At("asked").Shown("QuitQuestion"));
        // Exactly one line may end this way, so both a missing quit and a repeated one fail.
        Assert.Single(play.Log.Split('\n'), l => l.EndsWith(" quite", StringComparison.Ordinal));
    }

    [Fact]
    public void Escape_on_the_bare_home_screen_asks_before_quitting_cancel_keeps_the_game_and_escape_twice_quits()
    {
        // Escape at 3.5 asks, the click at 4.0 cancels, 4.5 asks again and 5.0 quits. The dump at
        // 5.5 is there to be missed.
        var play = _j.Run(CloseDaily + Escape(3.5) + "3.8 dump asked\n" + "4.0 click CancelQuit\n4.3 dump cancelled\n" +
            Escape(4.5) + "4.8 dump again\n" + Escape(5) + "5.5 dump late\n6 quit\n");
        var asked = play.At("asked");
        Assert.True(asked.Shown("QuitQuestion"), "the first Escape asks");
        Assert.Equal("Quit MeadowDash?", asked.Text("QuitTitle"));
        Assert.Equal("Quit", asked.Text("ConfirmQuitLabel"));
        Assert.Equal("Cancel", asked.Text("CancelQuitLabel"));
        var cancelled = play.At("cancelled");
        Assert.False(cancelled.Shown("QuitQuestion"));
        Assert.True(cancelled.Shown("canvasMain"));
        Assert.True(play.At("again").Shown("QuitQuestion"));
        // the game quit at the second Escape, long before the script's end
        Assert.Single(play.Log.Split('\n'), l => l.EndsWith(" quite", StringComparison.Ordinal));
        // A dump the game never reached has no entry, so At throws; this shows the game had ended
        // before 5.5.
        Assert.Throws<KeyNotFoundException>(() => play.At("late"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_quit_question_opens_on_cancel_gives_the_focus_back_and_quits_from_its_quit_button(bool pad)
    {
        // the keyboard's Escape or the pad's B asks; Enter or A on Cancel (or B) answers no, on Quit yes
        var play = _j.Run(FocusJourneyTests.Script(pad, 2.7,
            "press", "wait 0.5", "down", "dump home", "tap Escape B", "wait 0.3", "dump asked", pad ? "back" : "press", "wait 0.3",
            "dump cancelled", "tap Escape B", "wait 0.3", "dump again", "left", "dump on-quit", "press", "wait 0.3", "dump late"),
            "--now", "2026-05-04T10:00:00");
        // The focus is moved down to Stage before the question opens, so finding Stage again after
        // the cancel shows that the earlier focus came back, not just the screen's first choice.
        Assert.Equal("Stage", FocusJourneyTests.Focused(play.At("home")));
        var asked = play.At("asked");
        Assert.True(asked.Shown("QuitQuestion"));
        // The question opens on Cancel, so a stray confirm does not quit; the script has to move
        // left to reach ConfirmQuit.
        Assert.Equal("CancelQuit", FocusJourneyTests.Focused(asked));
        var cancelled = play.At("cancelled");
        Assert.False(cancelled.Shown("QuitQuestion"));
        Assert.True(cancelled.Shown("canvasMain"));
        Assert.Equal("Stage", FocusJourneyTests.Focused(cancelled)); // back where it was
        Assert.Equal("CancelQuit", FocusJourneyTests.Focused(play.At("again")));
        Assert.Equal("ConfirmQuit", FocusJourneyTests.Focused(play.At("on-quit")));
        Assert.Single(play.Log.Split('\n'), l => l.EndsWith(" quite", StringComparison.Ordinal));
        Assert.Throws<KeyNotFoundException>(() => play.At("late"));
    }

    [Fact]
    public void Escape_on_the_consent_card_declines_it_then_closes_the_daily_bonus_under_it_then_quits()
    {
        // The setting has to be in place before Run starts the game, as the consent card is
        // already expected in the dump at 1.0.
        _j.Settings("{ \"ConsentMode\": \"required\" }");
        // Each Escape takes off one layer: 1.2 the consent card, 3.0 the daily bonus, 4.0 opens
        // the quit question and 4.5 confirms it.
        var play = _j.Run("1.0 dump card\n" + Escape(1.2) + "1.6 dump declined\n" + Escape(3) + "3.4 dump home\n" + Escape(4) + Escape(4.5) + "5 quit\n");
        Assert.True(play.At("card").Shown("ConsentForm"));
        Assert.False(play.At("declined").Shown("ConsentForm"));
        Assert.True(play.At("home").Shown("canvasMain"));
        Assert.False(play.At("home").Shown("Bg_Daily_Popup"));
        Assert.Single(play.Log.Split('\n'), l => l.EndsWith(" quite", StringComparison.Ordinal));
        // The card vanishing does not tell a refusal from an acceptance; the saved file does.
        Assert.Matches("\"Personalised\"\\s*:\\s*false", File.ReadAllText(Path.Combine(_j.DataDir, "consent.json")));
    }

    [Fact]
    public void Escape_waits_while_the_wheel_spins_collects_a_win_and_closes_the_wheel_before_quitting()
    {
        // The spin starts at 3.6, so Escape at 4.5 lands while the wheel turns and must change
        // nothing. The one at 9.5 comes after it has stopped and collects the win, 10.5 closes the
        // wheel, 11.5 asks and 12.0 quits.
        var play = _j.Run(CloseDaily + "3.3 click TurnOnSpinner\n3.6 click FreeSpin\n" + Escape(4.5) + "5.0 dump spinning\n" +
            Escape(9.5) + "10.0 dump collected\n" + Escape(10.5) + "11.0 dump home\n" + Escape(11.5) + Escape(12) + "12.5 quit\n");
        Assert.True(play.At("spinning").Shown("SpinnerHolder")); // its close button is locked: the key waits
        var collected = play.At("collected");
        // Collecting closes only the win pop-up; the wheel's TimerPop is still up, which is why
        // one more Escape is needed to get home.
        Assert.False(collected.Shown("winpop"));
        Assert.True(collected.Shown("TimerPop"));
        Assert.False(play.At("home").Shown("SpinnerHolder"));
        Assert.Single(play.Log.Split('\n'), l => l.EndsWith(" quite", StringComparison.Ordinal));
        Assert.True(play.Int("Total Coin") > 0, "the win was collected");
    }
}
