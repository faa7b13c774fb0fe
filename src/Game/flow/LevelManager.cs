using System.Globalization;
using MeadowDash.Engine;

namespace MeadowDash.Game;

/// <summary>The level map: unlocks the level buttons and remembers which level is being played.</summary>
public sealed class LevelManager : Component
{
    public static LevelManager? instance;

    public Button?[] LevelButtons = [];
    public string LoadedScene = "";
    public int LoadedLevelNumber;

    protected override void Awake()
    {
        // the map of an earlier visit is no longer used by anything: let it go
        if (instance.IsAlive() && instance != this) Destroy(instance.gameObject);
        instance = this;
        DontDestroyOnLoad(gameObject);
    }

    protected override void Start()
    {
        FillList();
        Debug.Log("LEVEL--->" + GamePreferences.UnlockLevel.ToString(CultureInfo.InvariantCulture));
    }

    public void FillList()
    {
        var unlocked = GamePreferences.UnlockLevel;
        for (var i = 0; i < unlocked && i < LevelButtons.Length; i++)
        {
            var b = LevelButtons[i];
            if (b is null) continue;
            b.interactable = true;
            var t = b.transform;
            if (t.childCount > 2) t.GetChild(2).gameObject.SetActive(false);
            if (t.childCount > 0) t.GetChild(0).gameObject.SetActive(true);
        }
    }
}
