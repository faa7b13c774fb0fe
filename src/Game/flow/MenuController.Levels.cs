using MeadowDash.Engine;

namespace MeadowDash.Game;

/// <summary>The menu's play, stage and back buttons.</summary>
public sealed partial class MenuController
{
    /// <summary>The level map on the home screen's menu; a run's pause menu has none.</summary>
    public GameObject? levelPanel;

    // Read by no step: the home screen's best distance is HomeManager.txt_highscore.
    public Text? highScore;

    // No button is bound to this: the home screen's play button calls HomeManager.PlayGame, which also sets the mode.
    public void PlayGame()
    {
        SoundController.PlayClick();
        SceneManager.LoadScene("Gameplay");
    }

    // No button is bound to this: the levels button calls HomeManager.Stage, which also sets the mode.
    public void PlayStageGame()
    {
        SoundController.PlayClick();
        levelPanel?.SetActive(true);
    }

    /// <summary>The level map's back button on the home screen.</summary>
    public void LevelBack()
    {
        SoundController.PlayClick();
        levelPanel?.SetActive(false);
    }
}
