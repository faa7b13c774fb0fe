using MeadowDash.Engine;

namespace MeadowDash.Game;

/// <summary>The menu's play, stage and back buttons.</summary>
public sealed partial class MenuController
{
    public GameObject? levelPanel;
    public Text? highScore;

    public void PlayGame()
    {
        Click();
        SceneManager.LoadScene("Gameplay");
    }

    public void PlayStageGame()
    {
        Click();
        levelPanel?.SetActive(true);
    }

    public void LevelBack()
    {
        Click();
        levelPanel?.SetActive(false);
    }

    private static void Click()
    {
        if (SoundController.TryGet(out var s)) s.click.Play();
    }
}
