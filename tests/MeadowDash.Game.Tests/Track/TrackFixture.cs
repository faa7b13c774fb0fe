using System.Numerics;
using MeadowDash.Engine;

namespace MeadowDash.Game.Tests.Track;

/// <summary>Fresh hosts, the real content, and the run's pieces (horse, buttons, camera) without UI.</summary>
public static class TrackFixture
{
    private static string? s_content;

    /// <summary>The repository's content folder.</summary>
    public static string ContentRoot => s_content ??= FindContent();

    private static string FindContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var c = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(Path.Combine(c, "track"))) return c;
        }
        throw new DirectoryNotFoundException("content/track not found above " + AppContext.BaseDirectory);
    }

    public static GameHost Launch(int seed = 1, IAudioBackend? audio = null)
    {
        var host = TestLaunch.NewHost(audio: audio, seed: seed);
        // what the run controller does when a run scene opens
        TheGlobals.playingMode = true;
        TheGlobals.isPaused = false;
        return host;
    }

    /// <summary>A state animator with the three states the controller plays, so boosts and jump sounds run.</summary>
    public static Animator AddAnimator(GameObject horse)
    {
        var visual = horse.transform.Find("Visual")!.gameObject;
        var animator = visual.AddComponent<Animator>();
        var controller = new AnimatorController("HorseStates");
        controller.defaultState = controller.AddState("HorseWalking", 0.5f, true);
        controller.AddState("HorseDown", 0.5f, false);
        controller.AddState("HorseBoosting", 0.6f, false);
        animator.runtimeAnimatorController = controller;
        return animator;
    }

    /// <summary>The horse with its jump and boost handlers on plain button objects.</summary>
    public static Rig Horse(Vector2 position, TrackArt? art = null)
    {
        var horse = HorseBodyTemplate.Create(null, position, null, art);
        var pc = horse.GetComponent<PlayerController>()!;
        pc.playerAnimator = AddAnimator(horse);
        var jumpGo = new GameObject("jumpButtton");
        var jump = jumpGo.AddComponent<InputHandlerJump>();
        jump._playerController = pc;
        var boostGo = new GameObject("SpeedBoostingButton");
        var boost = boostGo.AddComponent<InputHandlerSpeedBoosting>();
        boost._playerController = pc;
        boost.SpeedBoostingButton = boostGo;
        pc.jumpButtton = jumpGo;
        pc.speedBoostingButton = boostGo;
        return new Rig(horse, pc, horse.GetComponent<PlayerHit>()!, jump, boost);
    }

    /// <summary>A main camera following the horse, with the shake the hit handler uses.</summary>
    public static Camera AddCamera(Transform horse)
    {
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.orthographicSize = 10f;
        camGo.AddComponent<CameraShake>();
        var vcamGo = new GameObject("FollowCamera");
        var vcam = vcamGo.AddComponent<FollowCamera>();
        vcam.Follow = horse;
        var brain = camGo.AddComponent<CameraBrain>();
        brain.virtualCamera = vcam;
        return cam;
    }

    public sealed record Rig(GameObject Horse, PlayerController Controller, PlayerHit Hit, InputHandlerJump Jump,
        InputHandlerSpeedBoosting Boost)
    {
        private static readonly PointerEventData Event = new();

        public void PressJump() => Jump.OnPointerDown(Event);
        public void ReleaseJump() => Jump.OnPointerUp(Event);
        public void PressBoost() => Boost.OnPointerDown(Event);
    }
}
