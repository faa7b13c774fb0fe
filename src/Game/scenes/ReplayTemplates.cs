using System.Numerics;
using MeadowDash.Engine;

namespace MeadowDash.Game;

/// <summary>
/// What a run scene carries for replays: the controls over a replay being watched (the "Replay"
/// badge, pause, speeds, restart, leave) and the ghost of the best run with its distance on the HUD.
/// </summary>
public static class ReplayTemplates
{
    /// <summary>The ghost draws just under the horse (whose rigs take order 10).</summary>
    public const int GhostOrder = 9;

    /// <summary>
    /// The watch's own canvas over the run's: a clear cover takes every press meant for the run's
    /// buttons and keys (the replay plays them), and the controls sit on it.
    /// </summary>
    public static ReplayViewer BuildViewer(Canvas runCanvas, Replay replay, ReplayDriver driver)
    {
        // the run's own pause button and the key names of its buttons are not the watch's: its bar has its own
        foreach (var name in new[] { "PauseGame", "JumpKeyChip", "BoostKeyChip" })
            FindUnder(runCanvas.transform, name)?.gameObject.SetActive(false);
        var canvas = UiFactory.CreateCanvas("Replay Canvas", 30);
        var viewer = canvas.gameObject.AddComponent<ReplayViewer>();
        canvas.CreateImage("ReplayCover", UiAnchor.Stretch, Vector2.Zero, Vector2.Zero, Color.white.WithAlpha(0f));

        // the badge, under the lives (in a level, under the level's plate and progress bar)
        var badgeY = replay.Scene == RunScene.Endless ? 140f : 204f;
        var badge = canvas.CreateUi("ReplayBadge", UiAnchor.TopLeft, new Vector2(30f, badgeY), new Vector2(620f, 150f));
        badge.pivot = Vector2.Zero;
        var pill = UiKit.Panel(badge, "ReplayPill", UiAnchor.TopLeft, Vector2.Zero, new Vector2(230f, 80f), Theme.Danger, 40f);
        pill.transform.parent!.GetComponent<RectTransform>()!.pivot = Vector2.Zero;
        pill.raycastTarget = false;
        var dot = pill.CreateImage("Dot", UiAnchor.Left, new Vector2(26f, 0f), new Vector2(30f, 30f), Theme.White, cornerRadius: 15f);
        dot.rectTransform!.pivot = new Vector2(0f, 0.5f);
        dot.raycastTarget = false;
        UiKit.Body(pill, "ReplayText", "Replay", UiAnchor.Stretch, new Vector2(24f, 0f), new Vector2(-60f, 0f), Theme.White, 44f, bold: true)
            .raycastTarget = false;
        // the label reads on any sky on a plate of its own
        var labelPlate = badge.CreateImage("ReplayLabelPlate", UiAnchor.TopLeft, new Vector2(244f, 6f), new Vector2(376f, 68f),
            Theme.TextPlate, cornerRadius: 34f);
        labelPlate.rectTransform!.pivot = Vector2.Zero;
        labelPlate.raycastTarget = false;
        UiKit.Body(labelPlate, "ReplayLabel", ReplayWatch.Label, UiAnchor.Stretch, Vector2.Zero, new Vector2(-40f, 0f), Theme.White, 38f,
            bold: true).raycastTarget = false;
        var plate = badge.CreateImage("ReplayStatePlate", UiAnchor.TopLeft, new Vector2(0f, 92f), new Vector2(480f, 58f), Theme.TextPlate,
            cornerRadius: 29f);
        plate.rectTransform!.pivot = Vector2.Zero;
        plate.raycastTarget = false;
        viewer.stateText = UiKit.Body(plate, "ReplayState", "", UiAnchor.Stretch, Vector2.Zero, new Vector2(-36f, 0f), Theme.White, 34f,
            bold: true);

        // the controls along the bottom, between the run's boost and jump buttons
        var bar = UiKit.Panel(canvas, "ReplayControls", UiAnchor.Bottom, new Vector2(0f, -36f), new Vector2(1180f, 176f),
            Theme.Ink.WithAlpha(0.86f), 48f);
        bar.transform.parent!.GetComponent<RectTransform>()!.pivot = new Vector2(0.5f, 1f);
        var track = bar.CreateImage("ReplayProgressTrack", UiAnchor.StretchTop, new Vector2(0f, 20f), new Vector2(-80f, 14f),
            Theme.White.WithAlpha(0.25f), cornerRadius: 7f);
        track.raycastTarget = false;
        var fill = track.CreateImage("ReplayProgress", UiAnchor.Stretch, Vector2.Zero, Vector2.Zero, Theme.Gold, cornerRadius: 7f);
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillAmount = 0f;
        fill.raycastTarget = false;
        viewer.progress = fill;

        const float row = 22f;
        var pause = UiKit.Round(bar, "PauseReplay", UiAnchor.Center, new Vector2(-480f, row), 112f, Theme.Primary, GameArt.Ui("pause"),
            onClick: viewer.PauseReplay);
        pause.gameObject.AddComponent<KeyBinding>().Bind(Key.Space).Bind(Key.P).Bind(GamepadButton.Start);
        viewer.pauseIcon = pause.transform.Find("Icon")?.GetComponent<Image>();
        viewer.pauseSprite = GameArt.Ui("pause");
        viewer.playSprite = GameArt.Ui("play");
        Chip(pause, "PauseKey", "Space");

        viewer.speedFaces = new Image?[ReplayWatch.Speeds.Length];
        for (var i = 0; i < ReplayWatch.Speeds.Length; i++)
        {
            var index = i;
            var b = UiKit.Button(bar, "SetReplaySpeed" + IntText.Of(i), ReplayWatch.SpeedLabels[i], UiAnchor.Center,
                new Vector2(-300f + i * 134f, row), new Vector2(124f, 96f), Theme.Paper, () => viewer.SetReplaySpeed(index),
                fontSize: 44f, labelColor: Theme.Ink);
            viewer.speedFaces[i] = b.GetComponent<Image>();
            if (i == 1) b.gameObject.AddComponent<DefaultFocus>();
        }
        var restart = UiKit.Round(bar, "RestartReplay", UiAnchor.Center, new Vector2(290f, row), 112f, Theme.Secondary,
            GameArt.Ui("restart"), onClick: viewer.RestartReplay);
        viewer.restartButton = restart;
        Chip(restart, "RestartKey", "R");
        var leave = UiKit.Button(bar, "LeaveReplay", "Leave", UiAnchor.Center, new Vector2(460f, row), new Vector2(190f, 96f),
            Theme.Paper, viewer.LeaveReplay, fontSize: 44f, labelColor: Theme.Ink);
        Chip(leave, "LeaveKey", "Esc");

        viewer.Begin(replay, driver);
        return viewer;
    }

    private static Transform? FindUnder(Transform t, string name)
    {
        foreach (var c in t.Children)
        {
            if (c.gameObject.name == name) return c;
            if (FindUnder(c, name) is { } found) return found;
        }
        return null;
    }

    /// <summary>A small key name under a control of the bar; takes no hits.</summary>
    private static void Chip(Component control, string name, string key)
    {
        var chip = control.CreateImage(name + "Chip", UiAnchor.Bottom, new Vector2(0f, 22f), new Vector2(110f, 40f), Theme.Paper,
            cornerRadius: 20f);
        chip.raycastTarget = false;
        UiKit.Body(chip, name, key, UiAnchor.Stretch, Vector2.Zero, Vector2.Zero, Theme.Ink, 28f, bold: true).raycastTarget = false;
    }

    /// <summary>
    /// The ghost of the best run of this scene (the best dash, or level N's best run), when one is
    /// kept and can be read; a file that cannot be is named in the log and the run goes on without one.
    /// </summary>
    public static GhostRunner? BuildGhost(string sceneName, int levelNumber, PlayerController player, Canvas runCanvas)
    {
        var key = sceneName == RunScene.Endless ? ReplayKeeper.BestDashKey : ReplayKeeper.LevelKey + IntText.Of(levelNumber);
        var name = PlayerPrefs.GetString(key, "");
        if (name.Length == 0 || name != Path.GetFileName(name) || ReplayKeeper.FolderOf(Application.persistentDataPath) is not { } folder)
            return null;
        Replay best;
        try
        {
            best = ReplayFile.Read(Path.Combine(folder, name));
        }
        catch (Exception e) when (e is ReplayFileException or IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"No ghost: replay {name} refused: {e.Message}");
            return null;
        }
        if (best.Scene != sceneName || best.FrameCount == 0) return null;

        var root = new GameObject("Ghost");
        var ghost = root.AddComponent<GhostRunner>();
        ghost.player = player;
        var visual = new GameObject("GhostVisual");
        visual.transform.SetParent(root.transform, false);
        visual.transform.localPosition = new Vector2(0f, -HorseBodyTemplate.CapsuleSize.Y * 0.5f);
        var rigs = HorseArt.CreateHorseRigs(visual.transform, GhostOrder);
        (SkeletonAnimation Rig, int Item)[] dress = [(rigs.Body, best.Skin), (rigs.Hair, best.Hair), (rigs.Horn, best.Horn)];
        foreach (var (rig, item) in dress)
        {
            rig.initialSkinName = Horse_custmize.SkinName(Math.Max(0, item));
            rig.Initialize(true);
        }
        ghost.rigs = [rigs.Body, rigs.Hair, rigs.Horn];
        ghost.Follow(best);

        // the distance, on a plate under the meters (under the level's progress bar in a level)
        var hud = runCanvas.transform.Find("HUD") ?? runCanvas.transform;
        var y = sceneName == RunScene.Endless ? 152f : 204f;
        var plate = UiKit.Panel(hud.GetComponent<RectTransform>()!, "GhostDistancePlate", UiAnchor.Top, new Vector2(0f, y),
            new Vector2(300f, 74f), Theme.TextPlate, 37f);
        plate.raycastTarget = false;
        UiKit.Body(plate, "GhostLabel", "Best", UiAnchor.Left, new Vector2(28f, 0f), new Vector2(100f, 60f), Theme.Gold, 34f,
            TextAlign.MiddleLeft, bold: true).rectTransform!.pivot = new Vector2(0f, 0.5f);
        ghost.distanceText = UiKit.Body(plate, "GhostDistance", GhostRunner.DistanceText(0), UiAnchor.Right, new Vector2(-28f, 0f),
            new Vector2(170f, 60f), Theme.White, 42f, TextAlign.MiddleRight, bold: true);
        ghost.distanceText.rectTransform!.pivot = new Vector2(1f, 0.5f);
        return ghost;
    }
}
