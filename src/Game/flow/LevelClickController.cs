/*
 * Turns a level number into a scene name and loads it, first recording both in the live
 * LevelManager, whose object survives the load.
 */
using System.Globalization;
using MeadowDash.Engine;

namespace MeadowDash.Game;

/// <summary>A level button: opens "Level" + N.</summary>
public sealed class LevelClickController : Component
{
    public void OnLevelClick(int LevelNumber)
    {
        SoundController.PlayClick();
        var map = LevelManager.instance;
        var scene = "Level" + LevelNumber.ToString(CultureInfo.InvariantCulture);
        if (map.IsAlive())
        {
            map.LoadedLevelNumber = LevelNumber;
            map.LoadedScene = scene;
        }
        // Both branches give the same name: 3 loads "Level3" with or without a live map.
        SceneManager.LoadScene(map.IsAlive() ? map.LoadedScene : scene);
    }
}
