/*
 * Poses the horse rigs at chosen times and checks the motion by numbers: shared bones agree across
 * the three rigs, loops close, the gallop has its footfalls, and the jump and fail poses end as
 * they must. Apart from the setup-pose test, the poses come from HorseContent.Pose, which builds a
 * new skeleton for each sample, so one sample can't colour the next. Hoof and LargestMove reduce
 * those poses to the heights and distances that are compared. The constructor registers the horse
 * sprites before each test case, and the collection keeps the cases from running at the same time
 * as others that use the static state.
 */
using System.Numerics;
using MeadowDash.Engine;

namespace MeadowDash.Game.Tests.Art;

[Collection(HorseArtCollection.Name)]
public sealed class HorseMotionTests
{
    /// <summary>
    /// Seconds between samples in the sweeps; an animation of 0.5 s is looked at about 61 times,
    /// both ends included.
    /// </summary>
    private const float Step = 1f / 120f;
    /// <summary>
    /// Differences between rigs must stay below this. It serves for degrees, positions and scales
    /// alike.
    /// </summary>
    private const float Tolerance = 1e-4f;

    /// <summary>
    /// Bone name prefixes: adding "_lower" gives the bone whose tip is taken as the hoof.
    /// </summary>
    private static readonly string[] Legs = ["fore_near", "fore_far", "hind_near", "hind_far"];

    public static TheoryData<string> AnimationNames => new(HorseArt.AnimationNames);

    public HorseMotionTests() => HorseContent.Use();

    [Fact]
    public void Shared_bones_have_one_setup_pose()
    {
        var body = HorseArt.Body;
        foreach (var other in (SkeletonData[])[HorseArt.Hair, HorseArt.Horn])
            foreach (var name in HorseContent.SharedBones)
            {
                var a = body.FindBone(name)!;
                var b = other.FindBone(name);
                Assert.True(b is not null, $"{other.Name} lacks bone '{name}'");
                // Local values mean the same place only under the same parent, so the parents must
                // match too. A bone with no parent gives null on both sides and passes.
                Assert.Equal(a.Parent?.Name, b.Parent?.Name);
                // The tuples are compared exactly, with no tolerance, so the shared bones must
                // hold identical numbers in the rig files.
                Assert.Equal((a.X, a.Y, a.Rotation, a.ScaleX, a.ScaleY, a.Length), (b.X, b.Y, b.Rotation, b.ScaleX, b.ScaleY, b.Length));
            }
    }

    [Theory]
    [MemberData(nameof(AnimationNames))]
    public void Shared_bones_move_alike_in_all_three_rigs(string animation)
    {
        var duration = HorseArt.Body.FindAnimation(animation)!.Duration;
        Assert.Equal(duration, HorseArt.Hair.FindAnimation(animation)!.Duration);
        Assert.Equal(duration, HorseArt.Horn.FindAnimation(animation)!.Duration);
        // The spare half step keeps the sample at the end from being lost when rounding makes t
        // creep just past the duration.
        for (var t = 0f; t <= duration + Step / 2; t += Step)
        {
            var body = HorseContent.Pose(HorseArt.Body, animation, t);
            foreach (var other in (SkeletonData[])[HorseArt.Hair, HorseArt.Horn])
            {
                var piece = HorseContent.Pose(other, animation, t);
                foreach (var name in HorseContent.SharedBones)
                {
                    var a = body.FindBone(name)!;
                    var b = piece.FindBone(name)!;
                    var where = $"{other.Name} '{animation}' {name} at {t:0.000}s";
                    Assert.True(MathF.Abs(a.Rotation - b.Rotation) < Tolerance, where);
                    Assert.True(MathF.Abs(a.X - b.X) < Tolerance && MathF.Abs(a.Y - b.Y) < Tolerance, where);
                    Assert.True(MathF.Abs(a.ScaleX - b.ScaleX) < Tolerance && MathF.Abs(a.ScaleY - b.ScaleY) < Tolerance, where);
                    // World position depends on the whole chain of parents, so this also catches a
                    // difference in a bone above that the local checks on this one can't show.
                    Assert.True(Vector2.Distance(new(a.WorldX, a.WorldY), new(b.WorldX, b.WorldY)) < Tolerance, where);
                }
            }
        }
    }

    [Theory]
    [InlineData(HorseArt.Idle)]
    [InlineData(HorseArt.Run)]
    [InlineData(HorseArt.JumpShort)]
    [InlineData(HorseArt.Dash)]
    public void Looping_animations_end_where_they_start(string animation)
    {
        foreach (var rig in HorseContent.Rigs)
        {
            var data = HorseContent.Rig(rig);
            var duration = data.FindAnimation(animation)!.Duration;
            var start = HorseContent.Pose(data, animation, 0f);
            // Pose plays with looping off, so asking for the full duration gives the end pose. If
            // it wrapped to zero, the start would be compared with itself.
            var end = HorseContent.Pose(data, animation, duration);
            for (var i = 0; i < start.Bones.Count; i++)
            {
                var a = start.Bones[i];
                var b = end.Bones[i];
                var where = $"{rig} '{animation}' bone {a.Data.Name}";
                // Rotations are compared as plain numbers, so 360 against 0 counts as a difference
                // even though it looks the same.
                Assert.True(MathF.Abs(a.Rotation - b.Rotation) < 1e-3f, $"{where}: rotation {a.Rotation} vs {b.Rotation}");
                Assert.True(Vector2.Distance(new(a.X, a.Y), new(b.X, b.Y)) < 1e-3f, $"{where}: position");
                Assert.True(MathF.Abs(a.ScaleX - b.ScaleX) < 1e-3f && MathF.Abs(a.ScaleY - b.ScaleY) < 1e-3f, $"{where}: scale");
            }
        }
    }

    [Theory]
    [InlineData(HorseArt.Idle)]
    [InlineData(HorseArt.Run)]
    [InlineData(HorseArt.Dash)]
    public void Looping_animations_show_no_jump_where_they_wrap(string animation)
    {
        // played through a looping track, the step over the wrap is no bigger than the steps inside
        foreach (var rig in HorseContent.Rigs)
        {
            var data = HorseContent.Rig(rig);
            var duration = data.FindAnimation(animation)!.Duration;
            var dt = 1f / 60f;
            var largestInside = 0f;
            Skeleton? previous = null;
            // Stops a step before the end, so the yardstick is built from steps inside the
            // animation and never from the wrap itself.
            for (var t = 0f; t <= duration - dt; t += dt)
            {
                var now = HorseContent.Pose(data, animation, t);
                if (previous is not null) largestInside = MathF.Max(largestInside, LargestMove(previous, now));
                previous = now;
            }
            // Half a step on each side of the wrap adds up to one full step. For a duration of 0.5
            // s, the poses at about 0.492 s and 0.008 s are compared.
            var before = HorseContent.Pose(data, animation, duration - dt / 2);
            var after = HorseContent.Pose(data, animation, dt / 2);
            // The quarter extra allows for uneven sampling, and the small constant keeps a nearly
            // still animation from failing on rounding. With a largest inside step of 0.04, the
            // wrap may move 0.051.
            Assert.True(LargestMove(before, after) <= largestInside * 1.25f + 1e-3f,
                $"{rig} '{animation}': a part moves {LargestMove(before, after):0.000} over the wrap, at most {largestInside:0.000} elsewhere");
        }
    }

    [Fact]
    public void Run_is_a_four_beat_gallop_of_about_half_a_second()
    {
        var run = HorseArt.Body.FindAnimation(HorseArt.Run)!;
        Assert.InRange(run.Duration, 0.35f, 0.6f);
        const int n = 120;
        var down = new bool[Legs.Length, n];
        var supported = 0;
        var inTheAir = 0;
        for (var k = 0; k < n; k++)
        {
            // k stops at n - 1, so the end pose, which repeats the start, isn't sampled twice.
            // With a duration of 0.48 s, k = 60 samples 0.24 s.
            var t = run.Duration * k / n;
            var pose = HorseContent.Pose(HorseArt.Body, HorseArt.Run, t);
            var anyDown = false;
            var allUp = true;
            for (var l = 0; l < Legs.Length; l++)
            {
                var hoof = Hoof(pose, Legs[l]);
                Assert.True(hoof > -0.06f, $"{Legs[l]} hoof sinks {-hoof:0.000} into the ground at {t:0.000}s");
                // The two limits leave a band between them: a hoof at 0.02 is down, one at 0.09 is
                // up, and one at 0.05 is neither, so it gives no support yet still rules out
                // suspension.
                down[l, k] = hoof < 0.04f;
                anyDown |= down[l, k];
                if (hoof < 0.08f) allUp = false;
            }
            if (anyDown) supported++;
            if (allUp) inTheAir++;
        }
        Assert.True(supported > n / 2, $"a hoof is on the ground in only {supported} of {n} samples");
        Assert.True(inTheAir > 0, "no moment of suspension with all four hooves off the ground");
        // each hoof lands once a stride, each at its own time
        var landings = new int[Legs.Length];
        for (var l = 0; l < Legs.Length; l++)
        {
            var count = 0;
            // A landing is a sample that is down after one that is up. The modulo makes sample 0
            // look back at sample 119, so a contact that spans the wrap is counted once and not
            // split in two.
            for (var k = 0; k < n; k++)
                if (down[l, k] && !down[l, (k + n - 1) % n])
                {
                    count++;
                    landings[l] = k;
                }
            Assert.True(count == 1, $"{Legs[l]} lands {count} times a stride");
        }
        // The count check above has made sure that each landing index is set and unique to its
        // leg. Two legs must differ by at least one sample, which is 1/120 of the stride.
        for (var i = 0; i < Legs.Length; i++)
            for (var j = i + 1; j < Legs.Length; j++)
                Assert.True(landings[i] != landings[j], $"{Legs[i]} and {Legs[j]} land together");
    }

    [Theory]
    [InlineData(HorseArt.Run, 0.02f)]
    [InlineData(HorseArt.Idle, 0.005f)]
    public void Head_bobs_and_tail_swings(string animation, float least)
    {
        var duration = HorseArt.Body.FindAnimation(animation)!.Duration;
        // Starting at the opposite extremes lets the first sample set both the low and the high.
        float headLow = float.MaxValue, headHigh = float.MinValue, tailLow = float.MaxValue, tailHigh = float.MinValue;
        for (var t = 0f; t <= duration; t += Step)
        {
            var head = HorseContent.Pose(HorseArt.Body, animation, t).FindBone("head")!;
            var tail = HorseContent.Pose(HorseArt.Hair, animation, t).FindBone("tail_1")!;
            headLow = MathF.Min(headLow, head.WorldY);
            headHigh = MathF.Max(headHigh, head.WorldY);
            tailLow = MathF.Min(tailLow, tail.WorldRotation);
            tailHigh = MathF.Max(tailHigh, tail.WorldRotation);
        }
        Assert.True(headHigh - headLow > least, $"head moves only {headHigh - headLow:0.000}");
        // The tail limit is in degrees and the same for both animations; the least parameter
        // applies to the head alone.
        Assert.True(tailHigh - tailLow > 3f, $"tail swings only {tailHigh - tailLow:0.0}°");
    }

    [Fact]
    public void Level_fail_ends_on_the_back()
    {
        var fail = HorseArt.Body.FindAnimation(HorseArt.LevelFail)!;
        var end = HorseContent.Pose(HorseArt.Body, HorseArt.LevelFail, fail.Duration);
        var body = end.FindBone("body")!;
        // The absolute value accepts a roll to either side: 170 and -170 pass, 130 fails.
        Assert.True(MathF.Abs(body.WorldRotation) > 135f, $"body ends turned only {body.WorldRotation:0}°");
        foreach (var leg in Legs)
            Assert.True(end.FindBone(leg + "_lower")!.Tip.Y > body.WorldY, $"{leg} does not point up");
        Assert.Equal("eye_dizzy", end.FindSlot("eye")!.AttachmentName);
    }

    [Fact]
    public void Short_jump_starts_from_the_pose_the_long_jump_holds()
    {
        foreach (var rig in HorseContent.Rigs)
        {
            var data = HorseContent.Rig(rig);
            // A non-looping animation asked for at its full duration gives the pose it then holds,
            // which is what the short jump has to take over from.
            var held = HorseContent.Pose(data, HorseArt.JumpLong, data.FindAnimation(HorseArt.JumpLong)!.Duration);
            var start = HorseContent.Pose(data, HorseArt.JumpShort, 0f);
            Assert.True(LargestMove(held, start) < 1e-3f, $"{rig}: parts jump by {LargestMove(held, start):0.000} between the jumps");
        }
    }

    [Fact]
    public void Long_jump_holds_a_leap_pose_with_legs_off_the_ground()
    {
        var jump = HorseArt.Body.FindAnimation(HorseArt.JumpLong)!;
        var last = HorseContent.Pose(HorseArt.Body, HorseArt.JumpLong, jump.Duration);
        // Five seconds past the end must give the very same pose, so the comparison below expects
        // exactly zero and not just a small move.
        var held = HorseContent.Pose(HorseArt.Body, HorseArt.JumpLong, jump.Duration + 5f);
        foreach (var leg in Legs)
            Assert.True(Hoof(last, leg) > 0.1f, $"{leg} still on the ground in the leap");
        Assert.Equal(0f, LargestMove(last, held));
    }

    /// <summary>
    /// Height of the lower leg's tip in the skeleton's own space, where the tests take the ground
    /// to be at 0.
    /// </summary>
    private static float Hoof(Skeleton pose, string leg) => pose.FindBone(leg + "_lower")!.Tip.Y;

    /// <summary>
    /// Bones are paired by index, so both poses must come from the same rig. Tips are measured as
    /// well as origins because a bone that turns in place moves nothing but its tip: a bone of
    /// length 1 turned by 90° gives 0 at the origin and about 1.41 at the tip.
    /// </summary>
    private static float LargestMove(Skeleton a, Skeleton b)
    {
        var most = 0f;
        for (var i = 0; i < a.Bones.Count; i++)
        {
            most = MathF.Max(most, Vector2.Distance(new(a.Bones[i].WorldX, a.Bones[i].WorldY), new(b.Bones[i].WorldX, b.Bones[i].WorldY)));
            most = MathF.Max(most, Vector2.Distance(a.Bones[i].Tip, b.Bones[i].Tip));
        }
        return most;
    }
}
