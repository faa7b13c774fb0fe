/*
 * Checks how a SkeletonAnimation builds its skeleton, plays and switches animations by name,
 * changes skins and draws its slots. Most tests spawn the rig from RigFixture in a fresh GameHost,
 * step frames, then read the first track's entry, the bones and slots, or the world draw list
 * through DrawnSprites. Two tests build the object in a Prefab instead, to cover values set before
 * Awake. Initialize(true) replaces both skeleton and animation state, so references taken earlier
 * must be read again after it.
 */
using System.Numerics;

namespace MeadowDash.Engine.Tests.Animation;

public sealed class SkeletonAnimationTests
{
    public enum Outcome { GoesOn, Restarts, Cleared, Unchanged }

    /// <summary>
    /// The rule behind the rows: the same name with the same loop flag goes on, a changed flag or
    /// another known name restarts, an empty or null name clears the track, and an unknown name
    /// leaves it alone.
    /// </summary>
    public static TheoryData<bool, string?, bool, Outcome, string?> SetNameCases => new()
    {
        // first "walk" started with loop = firstLoop and played 0.5 s; then loop = secondLoop, AnimationName = name
        { true, "walk", true, Outcome.GoesOn, "walk" },
        { false, "walk", false, Outcome.GoesOn, "walk" },
        { true, "walk", false, Outcome.Restarts, "walk" },
        { false, "walk", true, Outcome.Restarts, "walk" },
        { true, "jump", true, Outcome.Restarts, "jump" },
        { false, "jump", false, Outcome.Restarts, "jump" },
        { true, "", true, Outcome.Cleared, null },
        { true, null, true, Outcome.Cleared, null },
        { true, "gallop", false, Outcome.Unchanged, "walk" },
    };

    [Theory]
    [MemberData(nameof(SetNameCases))]
    public void Setting_the_animation_name(bool firstLoop, string? name, bool secondLoop, Outcome outcome, string? expectedName)
    {
        using var host = new GameHost(new HostOptions());
        using var log = Debug.Capture();
        var sa = RigFixture.Spawn(animation: "walk", loop: firstLoop);
        RigFixture.Frames(host, 30);
        var entry = sa.AnimationState!.GetCurrent(0)!;
        Assert.Equal(0.5f, entry.TrackTime, 3);

        sa.loop = secondLoop;
        sa.AnimationName = name;

        // No frame runs between the assignment and these checks, so the setter itself must have
        // done the work.
        Assert.Equal(expectedName, sa.AnimationName);
        var now = sa.AnimationState.GetCurrent(0);
        switch (outcome)
        {
            case Outcome.GoesOn:
                Assert.Equal(0.5f, now!.TrackTime, 3);
                Assert.Equal(firstLoop, now.Loop);
                // Six more frames take the same entry from 0.5 s to 0.6 s, which shows that it is
                // still the one being played.
                RigFixture.Frames(host, 6);
                Assert.Equal(0.6f, now.TrackTime, 3);
                break;
            case Outcome.Restarts:
                Assert.Equal(0f, now!.TrackTime);
                Assert.Equal(secondLoop, now.Loop);
                break;
            case Outcome.Cleared:
                Assert.Null(now);
                // At 0.5 s the leg stood at 45 degrees; clearing returns it to the setup pose
                // immediately.
                Assert.Equal(0f, sa.Skeleton!.FindBone("leg")!.Rotation);
                break;
            case Outcome.Unchanged:
                Assert.Equal(0.5f, now!.TrackTime, 3);
                // The flag on the component is false by now, but the entry keeps the one it
                // started with: loop takes effect only together with an accepted name.
                Assert.Equal(firstLoop, now.Loop);
                Assert.Single(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("'gallop'"));
                break;
        }
    }

    [Fact]
    public void Same_name_every_frame_never_restarts()
    {
        using var host = new GameHost(new HostOptions());
        var sa = RigFixture.Spawn(animation: "walk", loop: true);
        for (var i = 0; i < 45; i++)
        {
            // Game code may assign the name on each frame, so repeating it has to be harmless: 45
            // frames must add up to 0.75 s.
            sa.AnimationName = "walk";
            host.Frame(1f / 60f);
        }
        Assert.Equal(0.75f, sa.AnimationState!.GetCurrent(0)!.TrackTime, 3);
    }

    [Theory]
    [InlineData(false, 90f, true)]   // once: holds the last pose
    [InlineData(true, 22.5f, false)] // looping: a quarter into the second pass
    public void End_of_the_animation(bool loop, float legRotation, bool complete)
    {
        using var host = new GameHost(new HostOptions());
        var sa = RigFixture.Spawn(animation: "walk", loop: loop);
        RigFixture.Frames(host, 75); // 1.25 s of a 1 s animation
        var entry = sa.AnimationState!.GetCurrent(0)!;
        // The leg turns 90 degrees a second. Played once it stops at 90; looping, 0.25 s into the
        // second pass gives 22.5. A looping entry does not count as complete even after a full
        // pass.
        Assert.Equal(legRotation, sa.Skeleton!.FindBone("leg")!.Rotation, 2);
        Assert.Equal(complete, entry.IsComplete);
        Assert.Equal("walk", sa.AnimationName);
    }

    [Fact]
    public void A_held_one_shot_restarts_only_when_the_loop_flag_changed()
    {
        using var host = new GameHost(new HostOptions());
        var sa = RigFixture.Spawn(animation: "walk", loop: false);
        RigFixture.Frames(host, 90);
        // At 1.5 s the animation is over, and naming it again with the same flag leaves it
        // complete, holding its last pose.
        sa.AnimationName = "walk";
        Assert.True(sa.AnimationState!.GetCurrent(0)!.IsComplete);

        // The flag must change before the name is assigned, since it is the assignment that
        // compares the two and restarts.
        sa.loop = true;
        sa.AnimationName = "walk";
        var entry = sa.AnimationState.GetCurrent(0)!;
        Assert.False(entry.IsComplete);
        Assert.Equal(0f, entry.TrackTime);
        Assert.True(entry.Loop);
    }

    /// <summary>
    /// The expected time is 0.5 s × speed × game time scale; in the fourth row 0.5 × 1.2 × 0.5 =
    /// 0.3 s, which puts the leg at 27 degrees.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 0.5f)]
    [InlineData(1.5f, 1f, 0.75f)]
    [InlineData(0.5f, 1f, 0.25f)]
    [InlineData(1.2f, 0.5f, 0.3f)]
    [InlineData(1f, 0f, 0f)]
    public void Playback_follows_time_scale_and_speed(float speed, float gameTimeScale, float expectedTime)
    {
        using var host = new GameHost(new HostOptions());
        var sa = RigFixture.Spawn(animation: "walk", loop: true);
        sa.timeScale = speed;
        Time.timeScale = gameTimeScale;
        RigFixture.Frames(host, 30);
        Assert.Equal(expectedTime, sa.AnimationState!.GetCurrent(0)!.TrackTime, 3);
        Assert.Equal(expectedTime * 90f, sa.Skeleton!.FindBone("leg")!.Rotation, 1);
    }

    [Fact]
    public void Values_set_while_building_are_used_at_Awake()
    {
        using var host = new GameHost(new HostOptions { BuildList = [] });
        RigFixture.RegisterSprites();
        // Inside the factory the setters only store their values, and Awake uses them together.
        // That is why the name may come before the skin and the loop flag here, while on a live
        // component loop has to be set first.
        var prefab = new Prefab("horse", () =>
        {
            var go = new GameObject("horse");
            var sa = go.AddComponent<SkeletonAnimation>();
            sa.skeletonDataAsset = RigFixture.Load();
            sa.AnimationName = "walk";   // set before the skin and the loop flag
            sa.initialSkinName = "tavrin-2";
            sa.loop = true;
            return go;
        });
        var built = EngineObject.Instantiate(prefab).GetComponent<SkeletonAnimation>()!;
        Assert.True(built.valid);
        Assert.Equal("tavrin-2", built.Skeleton!.Skin!.Name);
        Assert.True(built.AnimationState!.GetCurrent(0)!.Loop);
    }

    [Fact]
    public void Initialize_with_a_new_skin_swaps_the_attachments()
    {
        using var host = new GameHost(new HostOptions());
        var sa = RigFixture.Spawn(skin: "default", animation: "walk", loop: true);
        RigFixture.Frames(host, 30);
        var oldSkeleton = sa.Skeleton!;
        var oldState = sa.AnimationState!;
        Assert.Equal(["rigtest-body-1", "rigtest-eye"], DrawnSprites(host));

        // Setting the skin name alone does not rebuild anything; Initialize(true) below reads it
        // and makes a new skeleton and state.
        sa.initialSkinName = "tavrin-2";
        sa.Initialize(true);

        Assert.NotSame(oldSkeleton, sa.Skeleton);
        Assert.NotSame(oldState, sa.AnimationState);
        Assert.Equal("tavrin-2", sa.Skeleton!.Skin!.Name);
        Assert.Equal("rigtest-body-2", sa.Skeleton.FindSlot("body")!.Attachment!.SpriteName);
        // the eye comes from the default skin; the animation starts again from its beginning
        Assert.Equal("walk", sa.AnimationName);
        Assert.Equal(0f, sa.AnimationState!.GetCurrent(0)!.TrackTime);
        host.Frame(1f / 60f);
        // The new skin has no eye, so the unchanged second entry shows the fallback to the default
        // skin.
        Assert.Equal(["rigtest-body-2", "rigtest-eye"], DrawnSprites(host));
    }

    [Fact]
    public void Initialize_restarts_what_the_first_track_plays()
    {
        using var host = new GameHost(new HostOptions());
        var sa = RigFixture.Spawn(animation: "walk", loop: true);
        RigFixture.Frames(host, 10);
        // This goes round the AnimationName property, so the rebuild must look at what the track
        // plays, not at the name last assigned, or walk would return.
        sa.AnimationState!.SetAnimation(0, "jump", true);
        RigFixture.Frames(host, 10);
        sa.Initialize(true);
        Assert.Equal("jump", sa.AnimationName);
        Assert.Equal(0f, sa.AnimationState!.GetCurrent(0)!.TrackTime);

        // Once cleared, a rebuild must not bring back the earlier animation.
        sa.AnimationName = "";
        sa.Initialize(true);
        Assert.Null(sa.AnimationName);
        Assert.Null(sa.AnimationState!.GetCurrent(0));
    }

    [Fact]
    public void An_unknown_name_set_before_the_build_changes_nothing()
    {
        using var host = new GameHost(new HostOptions());
        using var log = Debug.Capture();
        RigFixture.RegisterSprites();
        var prefab = new Prefab("horse", () =>
        {
            var go = new GameObject("horse");
            var sa = go.AddComponent<SkeletonAnimation>();
            sa.skeletonDataAsset = RigFixture.Load();
            sa.AnimationName = "walk";
            // The unknown name must not overwrite the stored one. Exactly one warning is expected
            // over the factory and the build together.
            sa.AnimationName = "gallop";
            return go;
        });
        var built = EngineObject.Instantiate(prefab).GetComponent<SkeletonAnimation>()!;
        Assert.Equal("walk", built.AnimationName);
        Assert.Single(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("'gallop'"));
    }

    [Fact]
    public void Initialize_without_overwrite_keeps_the_skeleton()
    {
        using var host = new GameHost(new HostOptions());
        var sa = RigFixture.Spawn(animation: "walk");
        var skeleton = sa.Skeleton;
        sa.initialSkinName = "tavrin-2";
        // Without overwrite an existing skeleton stays, even though the skin name has just
        // changed.
        sa.Initialize(false);
        Assert.Same(skeleton, sa.Skeleton);
    }

    [Fact]
    public void An_unknown_skin_is_an_error_and_wears_the_default_skin()
    {
        using var host = new GameHost(new HostOptions());
        using var log = Debug.Capture();
        var sa = RigFixture.Spawn(skin: "tavrin-9");
        // No skin is worn, but the slot lookup falls back to the default skin, so the body still
        // appears. Unlike an unknown animation, this is logged as an error.
        Assert.Null(sa.Skeleton!.Skin);
        Assert.Equal("rigtest-body-1", sa.Skeleton.FindSlot("body")!.Attachment!.SpriteName);
        Assert.Contains(log.Errors, e => e.Contains("no skin named 'tavrin-9'"));
    }

    [Theory]
    [InlineData(1f, false)]
    [InlineData(-1f, true)]
    public void Slots_are_drawn_at_the_object_pose_and_mirrored_by_negative_scale(float scaleX, bool flipped)
    {
        using var host = new GameHost(new HostOptions());
        var sa = RigFixture.Spawn();
        sa.transform.position = new Vector2(10f, 2f);
        sa.transform.localScale = new Vector2(scaleX * 2f, 2f);
        host.Frame(1f / 60f);
        var cmds = host.Draw.World.AsSpan().ToArray();
        Assert.Equal(2, cmds.Length);
        // Slots are drawn in the order the rig lists them, body first, so the second command is
        // the eye.
        var eye = cmds[1];
        // eye: leg bone at x 1, attachment offset 0.5 → 1.5 units along x, doubled by the scale
        RigFixture.AssertNear(new Vector2(10f + scaleX * 3f, 2f), eye.Position);
        RigFixture.AssertNear(new Vector2(2f, 1f), eye.Size); // 1 × 0.5 sprite, scale 2
        // The negative scale moves the eye to the other side, X 7 instead of 13, but its size
        // stays positive: the mirroring is carried by FlipX.
        Assert.Equal(flipped, eye.FlipX);
        Assert.Equal(0f, eye.Rotation, 3);
        Assert.Equal(Color.white, eye.Color);
    }

    [Fact]
    public void A_slot_whose_sprite_is_unknown_draws_nothing_and_warns_once()
    {
        using var host = new GameHost(new HostOptions());
        using var log = Debug.Capture();
        var data = SkeletonJson.Read("""
            { "bones": [ { "name": "root" } ],
              "slots": [ { "name": "a", "bone": "root", "attachment": "a" }, { "name": "b", "bone": "root", "attachment": "b" } ],
              "skins": { "default": { "a": { "a": { "sprite": "rigtest-nowhere" } }, "b": { "b": { "sprite": "rigtest-eye" } } } } }
            """, "missing.json");
        RigFixture.RegisterSprites();
        var sa = new GameObject("m").AddComponent<SkeletonAnimation>();
        sa.skeletonDataAsset = data;
        // Five frames try the missing sprite repeatedly, yet one warning is allowed, and slot b
        // must go on drawing beside it.
        RigFixture.Frames(host, 5);
        Assert.Equal(["rigtest-eye"], DrawnSprites(host));
        Assert.Single(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("'rigtest-nowhere'"));
    }

    [Fact]
    public void Attachment_switches_and_stepped_keys_follow_the_timeline()
    {
        using var host = new GameHost(new HostOptions());
        var sa = RigFixture.Spawn(animation: "jump");
        var eye = sa.Skeleton!.FindSlot("eye")!;
        var leg = sa.Skeleton.FindBone("leg")!;
        Assert.Equal("eye", eye.AttachmentName);
        RigFixture.Frames(host, 18); // 0.3 s
        Assert.Equal("eye_shut", eye.AttachmentName);
        Assert.Equal(0.6f, leg.Y, 3);           // linear 0 → 1 over 0.5 s
        RigFixture.Frames(host, 18);            // 0.6 s
        Assert.Equal(1f, leg.Y, 3);             // stepped: held until 2 s
        RigFixture.Frames(host, 12);            // 0.8 s
        // The key at 0.75 s has a null name, which empties the slot, so only the body is left to
        // draw.
        Assert.Null(eye.AttachmentName);
        Assert.Null(eye.Attachment);
        Assert.Equal(["rigtest-body-1"], DrawnSprites(host));

        sa.AnimationName = "";                  // cleared: back to the setup pose
        host.Frame(1f / 60f);
        // The eye and leg references still hold, because clearing the name resets the skeleton
        // without rebuilding it.
        Assert.Equal("eye", eye.AttachmentName);
        Assert.Equal(0f, leg.Y);
    }

    /// <summary>
    /// Lists sprite names in draw order and skips other kinds of command. The world list holds only
    /// the latest frame's commands, so a frame must run after a change before this can show it.
    /// </summary>
    private static string[] DrawnSprites(GameHost host)
    {
        var list = new List<string>();
        foreach (var c in host.Draw.World.AsSpan())
            if (c.Kind == DrawKind.Sprite) list.Add(c.Sprite!.name);
        return [.. list];
    }
}
