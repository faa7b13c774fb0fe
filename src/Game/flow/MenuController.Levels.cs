using MeadowDash.Engine;

namespace MeadowDash.Game;

/// <summary>The menu's play, stage and back buttons.</summary>
public sealed partial class MenuController
{
    public GameObject? levelPanel;
    public Text? highScore;

    public void PlayGame()
    {
        SoundController.PlayClick();
        SceneManager.LoadScene("Gameplay");
    }

    public void PlayStageGame()
    {
        SoundController.PlayClick();
        levelPanel?.SetActive(true);
    }

    public void LevelBack()
    {
        SoundController.PlayClick();
        levelPanel?.SetActive(false);
    }

}
