using System.Globalization;
using System.Text;

namespace MeadowDash.Desktop.Tests.Journeys;

/// <summary>
/// A player with only a keyboard, or only a gamepad: no mouse event in these scripts, every
/// button is reached by moving the focus and pressed with Enter / pad A.
/// </summary>
[Collection("host")]
public sealed class FocusJourneyTests : IDisposable
{
    private readonly Journey _j = new();

    public void Dispose() => _j.Dispose();

    /// <summary>
    /// Writes a script from steps, a quarter second apart: "press", "back", "pause", "up",
    /// "down", "left", "right", "jump-down", "jump-up", "tap KEY BUTTON" (that key, or that pad button),
    /// "wait S", "dump LABEL". The keyboard presses
    /// with Enter, goes back with Escape, moves with the arrows; the pad with A, B and the D-pad
    /// (and the stick for "stick-down" / "stick-up").
    /// </summary>
    internal static string Script(bool pad, double start, params string[] steps)
    {
        var sb = new StringBuilder();
        var t = start;
        void Line(double at, string what) => sb.Append(at.ToString("0.00", CultureInfo.InvariantCulture)).Append(' ').Append(what).Append('\n');
        void Tap(string key, string button)
        {
            Line(t, pad ? "pad-down " + button : "key-down " + key);
            Line(t + 0.05, pad ? "pad-up " + button : "key-up " + key);
        }
        foreach (var step in steps)
        {
            var parts = step.Split(' ', 2);
            switch (parts[0])
            {
                case "press": Tap("Enter", "A"); break;
                case "back": Tap("Escape", "B"); break;
                case "pause": Tap("Escape", "Start"); break;
                case "up": Tap("Up", "Up"); break;
                case "down": Tap("Down", "Down"); break;
                case "left": Tap("Left", "Left"); break;
                case "right": Tap("Right", "Right"); break;
                case "stick-down":
                case "stick-up":
                    if (pad)
                    {
                        Line(t, parts[0] == "stick-down" ? "stick 0 0.9" : "stick 0 -0.9");
                        Line(t + 0.05, "stick 0 0");
                    }
                    else
                    {
                        Tap(parts[0] == "stick-down" ? "Down" : "Up", "");
                    }
                    break;
                case "tap":
                    var kb = parts[1].Split(' ');
                    Tap(kb[0], kb[1]);
                    break;
                case "press-down": Line(t, pad ? "pad-down A" : "key-down Enter"); break;
                case "press-up": Line(t, pad ? "pad-up A" : "key-up Enter"); break;
                case "jump-down": Line(t, pad ? "pad-down A" : "key-down Space"); break;
                case "jump-up": Line(t, pad ? "pad-up A" : "key-up Space"); break;
                case "wait": t += double.Parse(parts[1], CultureInfo.InvariantCulture); continue;
                case "dump": Line(t, "dump " + parts[1]); continue;
                default: throw new ArgumentException("unknown step " + step);
            }
            t += 0.25;
        }
        Line(t + 0.3, "quit");
        var script = sb.ToString();
        Assert.DoesNotMatch(@"\b(click|press|release)\b", script); // no pointer event
        return script;
    }

    internal static string? Focused(Play play) =>
        play.Scene.Select(l => l.Trim()).FirstOrDefault(l => l.Contains("(focused)", StringComparison.Ordinal)) is { } l
            ? l[..l.IndexOf(' ', StringComparison.Ordinal)]
            : null;

    /// <summary>The horse body's vertical speed in a dump ("Rigidbody2D(v X,Y)").</summary>
    private static float HorseRise(Play play)
    {
        var line = play.Line("Horse") ?? throw new InvalidOperationException("no horse in the dump");
        var v = line[(line.IndexOf("Rigidbody2D(v ", StringComparison.Ordinal) + 14)..];
        v = v[..v.IndexOf(')', StringComparison.Ordinal)];
        return float.Parse(v.Split(',')[1], CultureInfo.InvariantCulture);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_daily_bonus_then_an_endless_run_and_a_jump(bool pad)
    {
        var play = _j.Run(Script(pad, 2.7,
            "dump daily", "press", "wait 0.8", "dump home", "press", "wait 1.2", "dump help", "press", "wait 0.6", "dump run", "jump-down", "wait 0.1", "dump air",
            "wait 0.2", "jump-up", "wait 0.3"), "--now", "2026-05-04T10:00:00");
        Assert.Equal("OnClaimButtonClicked", Focused(play.At("daily"))); // the pop-up's main action
        Assert.Equal("PlayGame", Focused(play.At("home")));  // home's main action once the pop-up closed
        Assert.Equal("10", play.At("home").Text("txt_totlecoin")); // the first day's bonus
        Assert.Equal(1, play.Int("ClaimedForTheDay"));
        Assert.True(play.Int("Total Coin") >= 10, "the bonus is stored (and the run's coins on top)");
        Assert.Equal("GotIt", Focused(play.At("help"))); // a first run opens on the help, closed with the same key
        Assert.Equal(1, play.Int("HelpSeen"));
        var run = play.At("run");
        Assert.StartsWith("scene Gameplay", run.Scene[0]);
        Assert.False(run.Shown("HelpCard"));
        Assert.Null(Focused(run)); // nothing in a live run takes the focus
        Assert.InRange(HorseRise(run), -3f, 3f); // galloping along the ground
        Assert.True(HorseRise(play.At("air")) > 10f, "the jump key should launch the horse: " + play.At("air").Line("Horse"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_level_map_and_level_one(bool pad)
    {
        var play = _j.Run(Script(pad, 2.8,
            "press", "wait 0.8", "stick-down", "dump stage", "press", "wait 0.3", "dump map", "press", "wait 1.5"),
            "--now", "2026-05-04T10:00:00");
        Assert.Equal("Stage", Focused(play.At("stage")));
        var map = play.At("map");
        Assert.True(map.Shown("LEVEL_SELECTION"));
        Assert.Equal("OnLevelClick1", Focused(map));
        Assert.StartsWith("scene Level1", play.Scene[0]);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_wheel_pays_then_a_coat_is_bought_and_worn(bool pad)
    {
        var play = _j.Run(Script(pad, 2.8,
            "press", "wait 0.8",
            "up", "dump spinner", "press", "wait 0.3", "dump wheel", "press", "wait 6", "dump won", "press", "wait 0.4",
            "back", "wait 0.4", "dump closed", "down", "press", "wait 0.4", "dump shop",
            "press", "wait 0.3", "dump bought", "back", "wait 0.3", "dump left", "press", "wait 0.4", "dump again", "back", "wait 0.3"),
            "--seed", "1", "--now", "2026-05-04T10:00:00");
        Assert.Equal("TurnOnSpinner", Focused(play.At("spinner")));
        Assert.Equal("FreeSpin", Focused(play.At("wheel")));
        Assert.Equal("WinClose", Focused(play.At("won")));
        var closed = play.At("closed");
        Assert.False(closed.Shown("SpinnerHolder"));
        Assert.Equal("TurnOnSpinner", Focused(closed)); // back where the wheel was opened from
        Assert.Equal("210", closed.Text("txt_totlecoin")); // the day's 10 and this seed's 200
        Assert.True(play.At("shop").Shown("SkinShop"));
        Assert.Equal("Buy_Skin1", Focused(play.At("shop"))); // the first coat on sale: the worn one has no button
        var bought = play.At("bought");
        Assert.True(bought.Shown("Selected1"));
        Assert.Equal(1, play.Int("BuySkin1"));
        Assert.Equal(1, play.Int("SelSkin"));
        Assert.Equal(110, play.Int("Total Coin"));
        Assert.False(play.At("left").Shown("SkinShop"));
        Assert.Equal("OpenObjectSkinShop", Focused(play.At("left")));
        Assert.Equal("Select_Skin0", Focused(play.At("again"))); // the first coat is owned, no longer worn
        Assert.False(play.Shown("SkinShop"));
        Assert.Equal("OpenObjectSkinShop", Focused(play));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_run_paused_resumed_and_left_from_the_pause_panel(bool pad)
    {
        var play = _j.Run(Script(pad, 2.8,
            "press", "wait 0.8", "press", "wait 1.2", "press", "wait 0.6", "pause", "wait 0.2", "dump paused", "back", "wait 0.2", "dump resumed",
            "pause", "down", "down", "dump menu", "press", "wait 0.5"), "--now", "2026-05-04T10:00:00");
        var paused = play.At("paused");
        Assert.True(paused.Shown("PausePanel"));
        Assert.Equal("ResumeGame", Focused(paused));
        var resumed = play.At("resumed");
        Assert.False(resumed.Shown("PausePanel"));
        Assert.StartsWith("scene Gameplay", resumed.Scene[0]);
        Assert.Equal("Menu", Focused(play.At("menu")));
        Assert.StartsWith("scene Home", play.Scene[0]);
    }
}
