namespace MeadowDash.Desktop.Tests.Journeys;

/// <summary>Player names that break the name rules, from the settings file and the saved progress, met on a fresh install.</summary>
[Collection("host")]
public sealed class NameJourneyTests : IDisposable
{
    private const string Warning = "is not a usable name";

    private readonly Journey _j = new();

    public void Dispose() => _j.Dispose();

    [Fact]
    public void A_bad_name_is_no_name_with_one_warning_and_the_letter_grid_spells_the_marks_a_name_may_hold()
    {
        _j.Settings("""{ "PlayerName": "<b>Ann</b>\n\u0000" }""");
        var play = _j.Run("""
            3.0 click CLoseBg_Daily_Popup
            3.3 dump home
            3.5 click OpenNameEntry
            3.7 click AddLetterO
            3.8 click Add'
            3.9 click AddLetterN
            4.0 click Add-
            4.1 click AddLetterJ
            4.2 click Add.
            4.3 click Add_
            4.4 click AddLetterR
            4.6 dump spelt
            4.8 click KeepName
            5.0 dump kept
            5.5 quit
            """);
        Assert.Equal("No player name yet", play.At("home").Text("PlayerNameText"));
        Assert.Equal("Set a player name to keep records", play.At("home").Text("Empty"));
        Assert.Single(play.Log.Split('\n'), l => l.Contains(Warning, StringComparison.Ordinal));
        Assert.DoesNotContain("<b>", play.Log);
        Assert.Equal("O'N-J._R_", play.At("spelt").Text("NameField"));
        Assert.Equal("Playing as O'N-J._R", play.At("kept").Text("PlayerNameText"));
        Assert.Equal("O'N-J._R", play.Prefs.GetProperty("PlayerName").GetString());

        // a bad name in the saved progress reads as none: the settings' name (bad too) does not serve either
        var later = _j.Run("3.0 click CLoseBg_Daily_Popup\n3.3 dump home\n3.5 quit\n", "--pref", "PlayerName=" + new string('x', 5000));
        Assert.Equal("No player name yet", later.At("home").Text("PlayerNameText"));
        Assert.Equal(2, later.Log.Split('\n').Count(l => l.Contains(Warning, StringComparison.Ordinal)));
    }
}
