using MeadowDash.Engine;

namespace MeadowDash.Game;

/// <summary>A results panel's line "Game speed 85 %", written when the panel shows and empty at full speed.</summary>
public sealed class GameSpeedNote : Component
{
    public Text? note;

    protected override void OnEnable()
    {
        if (note is null) return;
        var percent = UIController.instance.IsAlive() ? UIController.instance.slowestSpeed : 100;
        note.text = RunSpeed.Note(percent);
        note.gameObject.SetActive(percent < 100);
    }
}
