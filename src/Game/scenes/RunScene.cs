using System.Numerics;
using MeadowDash.Engine;

namespace MeadowDash.Game;

/// <summary>
/// A run scene: "Gameplay" (endless) or "Level" + N, built from the shared templates:
/// camera rig, backdrops, track, the horse, the run's screens and the run controller.
/// </summary>
public static class RunScene
{
    public const string Endless = "Gameplay";

    /// <summary>Level scenes: the length of the track to the end point, and the segment mix.</summary>
    public sealed record LevelPlan(int Number, float EndX, string[]? Segments);

    /// <summary>The horse's state animator controller (its three states) and the "Tavrinscale" resource.</summary>
    public static AnimatorController HorseStates()
    {
        if (Resources.Load<AnimatorController>("HorseStates") is { } known) return known;
        var c = new AnimatorController("HorseStates");
        var walking = c.AddState("HorseWalking", 0.45f, true);
        walking.SetCurve(AnimatedProperty.ScaleY, new AnimationCurve(
            new CurveKey(0f, 1f, CurveType.Smooth), new CurveKey(0.22f, 0.985f, CurveType.Smooth), new CurveKey(0.45f, 1f, CurveType.Smooth)));
        var down = c.AddState("HorseDown", 0.6f, false);
        down.SetCurve(AnimatedProperty.ScaleX, new AnimationCurve(new CurveKey(0f, 1f, CurveType.Smooth), new CurveKey(0.6f, 0.92f, CurveType.Smooth)));
        var boosting = c.AddState("HorseBoosting", 0.6f, false);
        boosting.SetCurve(AnimatedProperty.ScaleX, new AnimationCurve(
            new CurveKey(0f, 1f, CurveType.Smooth), new CurveKey(0.1f, 1.12f, CurveType.Smooth), new CurveKey(0.6f, 1f, CurveType.Smooth)));
        boosting.SetCurve(AnimatedProperty.ScaleY, new AnimationCurve(
            new CurveKey(0f, 1f, CurveType.Smooth), new CurveKey(0.1f, 0.9f, CurveType.Smooth), new CurveKey(0.6f, 1f, CurveType.Smooth)));
        Resources.Register("HorseStates", c);

        var shrink = new AnimatorController("Tavrinscale");
        var gone = shrink.AddState("Tavrinscale", 0.5f, false);
        gone.SetCurve(AnimatedProperty.ScaleX, new AnimationCurve(new CurveKey(0f, 1f, CurveType.Smooth), new CurveKey(0.5f, 0f, CurveType.Smooth)));
        gone.SetCurve(AnimatedProperty.ScaleY, new AnimationCurve(new CurveKey(0f, 1f, CurveType.Smooth), new CurveKey(0.5f, 0f, CurveType.Smooth)));
        Resources.Register("Tavrinscale", shrink);
        return c;
    }

    /// <summary>Meter texts made ahead: about an hour of running.</summary>
    private const int WarmMeters = 20_000;

    private static TrackArt? _art;
    private static IReadOnlyList<SegmentData>? _segments;

    /// <summary>The track's pictures, read once.</summary>
    public static TrackArt Art => _art ??= TrackArt.Load(GameContent.Root);

    /// <summary>The segment data, read and checked once.</summary>
    public static IReadOnlyList<SegmentData> Segments => _segments ??= TrackTemplates.LoadAll(GameContent.Root);

    public static SceneDefinition Definition(string name, LevelPlan? level = null) => new(name, () => Build(name, level));

    public static void Build(string sceneName, LevelPlan? level)
    {
        GameArt.RegisterAll();
        RunArt.ForRun(); // made in the background while the switch keeps the last picture on screen
        IntText.Warm(WarmMeters); // the meter counts up through these while running
        SoundTemplates.Create();
        AdsTemplates.BuildAdManager(offersVideos: true);

        // the track draws from the game's stream: a replay starts it where this run found it
        var services = GameServices.Current;
        var playback = services.Playback ?? ReplayWatch.Replay;
        if (playback is not null) GameRandom.Restore(playback.Seed, playback.Draws);
        if (services.Playback is null && GameHost.Current is { } watching) ReplayWatch.PrepareRun(watching);
        var recorder = new GameObject("ReplayRecorder").AddComponent<ReplayRecorder>();
        recorder.Begin(sceneName, GameRandom.seed, GameRandom.draws);

        var start = new Vector2(0f, 2f);
        var rig = SceneryTemplates.BuildCamera(start + new Vector2(9f, 2.5f));

        var horseGo = HorseBodyTemplate.Create(null, start, null, Art);
        var visual = horseGo.transform.Find("Visual")!;
        visual.SetAsFirstSibling(); // level completion hides the first child of the first child: the rigs
        visual.localPosition = new Vector2(0f, -HorseBodyTemplate.CapsuleSize.Y * 0.5f); // the rigs stand on their root, at the hooves
        var animator = visual.gameObject.AddComponent<Animator>();
        animator.runtimeAnimatorController = HorseStates();
        visual.gameObject.AddComponent<DestroyAnim>(); // swaps that animator's controller for "Tavrinscale" when called
        var pc = horseGo.GetComponent<PlayerController>()!;
        pc.playerAnimator = animator;
        var rigsRoot = new GameObject("Rigs");
        rigsRoot.transform.SetParent(visual, false);
        var rigs = HorseArt.CreateHorseRigs(rigsRoot.transform, 10);
        var anim = new GameObject("Horse_Animation_Script").AddComponent<Horse_Animation_Script>();
        anim.horse = rigs.Body;
        anim.corn = rigs.Horn;
        anim.hair_trial = rigs.Hair;
        rig.Follow.Follow = horseGo.transform;
        var lookout = rig.Follow.gameObject.AddComponent<LandingLookout>();
        lookout.player = pc;
        lookout.followCamera = rig.Follow;
        CosmeticsTemplates.DressRunHorse(horseGo, rigs);
        recorder.player = pc;
        recorder.animations = anim;

        var pool = Segments;
        if (level?.Segments is { } names) pool = [.. pool.Where(s => s.Pools.HasFlag(SegmentPools.Start) || names.Contains(s.Name))];
        CosmeticsTemplates.BuildWorlds(rig.Camera, parent => TrackTemplates.Build(parent, pool, Art, horseGo.transform));

        var hit = horseGo.GetComponent<PlayerHit>()!;
        hit.blastParticle = Effects.BlastPrefab();
        hit.pickupParticle = Effects.PickupPrefab();
        hit.shield = horseGo.transform.Find("Shield")?.gameObject;
        if (hit.shield is not null)
        {
            // around the whole horse, which stands taller than its capsule
            hit.shield.transform.localPosition = new Vector2(0.2f, 0.75f);
            if (hit.shield.GetComponent<SpriteRenderer>() is { } bubble) bubble.size = new Vector2(4.6f, 4.6f);
        }

        var uiGo = new GameObject("UIController");
        var ui = uiGo.AddComponent<UIController>();
        ui.playerController = pc;
        ui._cam = rig.Follow;
        ui._camBrain = rig.Brain;
        hit._uiController = ui;
        if (level is not null)
        {
            var end = new GameObject("endpoint");
            end.transform.position = new Vector2(level.EndX, 0f);
            ui.endpoint = end;
        }
        var screens = RunUiTemplates.Build(ui, pc, hit, level is not null, level?.Number ?? 0);
        screens.JumpButton.GetComponent<InputHandlerJump>()!._virtualCamera = rig.Follow;

        if (playback is not null)
        {
            var driver = new GameObject("ReplayDriver").AddComponent<ReplayDriver>();
            driver.ui = ui;
            driver.jump = screens.JumpButton.GetComponent<InputHandlerJump>();
            driver.boost = screens.BoostButton.GetComponent<InputHandlerSpeedBoosting>();
            driver.help = EngineObject.FindObjectsOfType<HelpCard>().FirstOrDefault();
            // watched in the game: the controls over the run, which hold its frames before the driver hears them
            if (services.Playback is null) ReplayTemplates.BuildViewer(screens.Canvas, playback, driver);
            driver.Begin(playback);
        }
        else
        {
            if (services.Autoplay) horseGo.AddComponent<AutoplayBot>();
            recorder.finished = ReplayKeeper.Keep;
            if (GamePreferences.RaceYourBest == 0) ReplayTemplates.BuildGhost(sceneName, level?.Number ?? 0, pc, screens.Canvas);
        }
    }
}
