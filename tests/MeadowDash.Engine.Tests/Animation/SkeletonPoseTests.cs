/*
 * Checks how setup data becomes a posed skeleton: bone chains in world space, placement of the
 * whole skeleton, return to setup, skins and animation. The geometry tests build small two-bone
 * rigs through Chain, while the skin and animation tests use the RigFixture rig. World values are
 * derived from local ones, so a test that moves a finished skeleton calls UpdateWorldTransform
 * before reading them.
 */
using System.Numerics;

namespace MeadowDash.Engine.Tests.Animation;

public sealed class SkeletonPoseTests
{
    /// <summary>
    /// Both arguments are runs of JSON members without braces, pasted in after a comma.
    /// </summary>
    private static SkeletonData Chain(string rootPose, string childPose) => SkeletonJson.Read($$"""
        { "bones": [ { "name": "upper", {{rootPose}} }, { "name": "lower", "parent": "upper", {{childPose}} } ] }
        """, "chain.json");

    /// <summary>
    /// The columns are upper's pose, lower's pose, then lower's world origin, rotation in degrees
    /// and tip. In the first row upper's quarter turn takes the offset (2,0) to (0,2), and adding
    /// (1,2) gives (1,4); lower then points along 180°, so its tip is (0,4). In the third, a length
    /// of √2 at -45° adds (1,-1).
    /// </summary>
    public static TheoryData<string, string, Vector2, float, Vector2> Chains => new()
    {
        // upper at (1,2) turned 90°, length 2; lower at the end of upper, turned another 90°, length 1
        {
            "\"x\": 1, \"y\": 2, \"rotation\": 90, \"length\": 2", "\"x\": 2, \"rotation\": 90, \"length\": 1",
            new Vector2(1, 4), 180f, new Vector2(0, 4)
        },
        // upper scaled ×2 on x: the child's offset and length stretch along upper's x axis
        {
            "\"scaleX\": 2", "\"x\": 1, \"y\": 1, \"length\": 1",
            new Vector2(2, 1), 0f, new Vector2(4, 1)
        },
        // upper turned -90° (pointing down), lower turned 45° back
        {
            "\"rotation\": -90, \"length\": 1", "\"x\": 1, \"rotation\": 45, \"length\": 1.41421356",
            new Vector2(0, -1), -45f, new Vector2(1, -2)
        },
    };

    [Theory]
    [MemberData(nameof(Chains))]
    public void Two_bone_chain_world_transform(string upper, string lower, Vector2 lowerOrigin, float lowerRotation, Vector2 lowerTip)
    {
        var skeleton = new Skeleton(Chain(upper, lower));
        var bone = skeleton.FindBone("lower")!;
        RigFixture.AssertNear(lowerOrigin, new Vector2(bone.WorldX, bone.WorldY));
        // Wraps the difference into -180 to 180, so equal directions match: -180 against 180
        // differs by -360, which becomes 0. Adding 540 first matters because % keeps the sign of a
        // negative value.
        var turn = ((bone.WorldRotation - lowerRotation) % 360f + 540f) % 360f - 180f;
        Assert.True(MathF.Abs(turn) < 1e-3f, $"rotation {bone.WorldRotation}, expected {lowerRotation}");
        RigFixture.AssertNear(lowerTip, bone.Tip);
        // An off-axis point must survive the round trip, which in the ×2 row also means undoing
        // uneven scale.
        RigFixture.AssertNear(new Vector2(0.3f, -0.7f), bone.WorldToLocal(bone.LocalToWorld(new Vector2(0.3f, -0.7f))));
    }

    [Fact]
    public void Skeleton_root_placement_and_mirror_apply_to_every_bone()
    {
        var skeleton = new Skeleton(Chain("\"x\": 1, \"rotation\": 90, \"length\": 1", "\"x\": 1, \"length\": 1"));
        skeleton.X = 5;
        skeleton.ScaleX = -1;
        skeleton.UpdateWorldTransform();
        var lower = skeleton.FindBone("lower")!;
        // Unplaced, lower starts at (1,1) with its tip at (1,2). Mirroring x gives -1 and then
        // adding 5 gives 4; shifting before mirroring would give -6.
        RigFixture.AssertNear(new Vector2(4, 1), new Vector2(lower.WorldX, lower.WorldY));
        RigFixture.AssertNear(new Vector2(4, 2), lower.Tip);
    }

    [Fact]
    public void Posed_bones_return_to_setup()
    {
        var skeleton = new Skeleton(Chain("\"rotation\": 10", "\"x\": 1"));
        var upper = skeleton.FindBone("upper")!;
        upper.Rotation = 50;
        upper.ScaleY = 3;
        skeleton.SetToSetupPose();
        Assert.Equal(10f, upper.Rotation);
        // The JSON gives no scaleY, so the setup value is the default of 1.
        Assert.Equal(1f, upper.ScaleY);
    }

    [Fact]
    public void Skins_fall_back_to_the_default_skin_and_unknown_ones_are_refused()
    {
        var skeleton = new Skeleton(RigFixture.Load());
        skeleton.SetSkin("tavrin-2");
        Assert.Equal("rigtest-body-2", skeleton.FindSlot("body")!.Attachment!.SpriteName);
        Assert.Equal("rigtest-eye", skeleton.FindSlot("eye")!.Attachment!.SpriteName);
        // Null leaves only the default skin, so the body goes back to its first sprite.
        skeleton.SetSkin((string?)null);
        Assert.Equal("rigtest-body-1", skeleton.FindSlot("body")!.Attachment!.SpriteName);
        var e = Assert.Throws<ArgumentException>(() => skeleton.SetSkin("tavrin-7"));
        Assert.Contains("no skin named 'tavrin-7'", e.Message);
    }

    [Fact]
    public void Animation_state_poses_from_setup_and_refuses_another_rig()
    {
        var data = RigFixture.Load();
        var skeleton = new Skeleton(data);
        var state = new AnimationState(data);
        state.SetAnimation(0, "walk", false);
        state.Update(0.5f);
        // Update moves the track's time and Apply writes the pose, so the bone is read only after
        // both.
        state.Apply(skeleton);
        Assert.Equal(45f, skeleton.FindBone("leg")!.Rotation, 3);
        state.TimeScale = 2f;
        state.Update(0.1f);
        // The new time scale touches only the later step: 0.5 + 0.1 × 2 = 0.7.
        Assert.Equal(0.7f, state.GetCurrent(0)!.TrackTime, 4);

        Assert.Throws<ArgumentException>(() => state.SetAnimation(0, "gallop", true));
        // The same fixture loaded again still counts as another rig: data is matched by object,
        // not by name or content.
        Assert.Throws<ArgumentException>(() => state.Apply(new Skeleton(RigFixture.Load())));
        Assert.Throws<ArgumentOutOfRangeException>(() => state.SetAnimation(AnimationState.MaxTracks, "walk", true));
    }
}
