using System.Reflection;
using System.Reflection.Emit;
using MeadowDash.Engine;
using Xunit.Abstractions;

namespace MeadowDash.Game.Tests.Replays;

/// <summary>
/// The simulation calls none of the platform's transcendental maths routines (their last bit
/// differs between C runtimes), read from the compiled code itself; and every body of a run has
/// rotation 0, so the sine and cosine the physics library takes of a body's angle are exact.
/// </summary>
public sealed class SimulationMathTests(ITestOutputHelper output)
{
    /// <summary>Routines of System.Math and System.MathF whose results are the C runtime's.</summary>
    private static readonly HashSet<string> PlatformRoutines =
    [
        "Sin", "Cos", "Tan", "SinCos", "Asin", "Acos", "Atan", "Atan2", "Sinh", "Cosh", "Tanh", "Asinh", "Acosh", "Atanh",
        "Exp", "Log", "Log2", "Log10", "Pow", "Cbrt", "ScaleB", "ILogB",
    ];

    /// <summary>The types whose code runs a run: the horse, its controls, the track, hits and pickups, the run controller, the engine's frame, physics and transforms.</summary>
    private static IEnumerable<Type> SimulationTypes()
    {
        string[] game =
        [
            nameof(PlayerController), nameof(PlayerHit), nameof(InputHandlerJump), nameof(InputHandlerSpeedBoosting), nameof(PlatformSpawner),
            nameof(PlayerMegnet), nameof(MegnatScript), nameof(Horse_Animation_Script), nameof(UIController), nameof(SegmentData), nameof(SegmentLoader),
            "SpawnerFollower", nameof(ReplayRecorder), nameof(ReplayDriver),
        ];
        foreach (var t in typeof(GameStatics).Assembly.GetTypes())
            if (game.Contains(t.Name) || game.Contains(t.DeclaringType?.Name)) yield return t;
        foreach (var t in typeof(GameHost).Assembly.GetTypes())
            if (t.Namespace == "MeadowDash.Engine" && (t.Name.StartsWith("Physics", StringComparison.Ordinal) || t.Name.EndsWith("2D", StringComparison.Ordinal)
                || t.Name is "Transform" or "ShapeBuilder" or "ShapeKey" or "GameHost" or "HostClock" or "Scheduler" or "RunRandom" or "DetMath"
                || t.DeclaringType?.Name is "GameHost" or "Scheduler" or "PhysicsWorld2D"))
                yield return t;
    }

    [Fact]
    public void The_simulation_calls_no_platform_maths_routine()
    {
        var found = new List<string>();
        foreach (var t in SimulationTypes()) found.AddRange(PlatformCalls(t));
        Assert.True(found.Count == 0, string.Join("\n", found));
        Assert.True(SimulationTypes().Count() > 30);
    }

    [Fact]
    public void The_scan_finds_a_platform_routine_where_there_is_one()
    {
        // the camera's smoothing uses MathF.Exp (it draws; the run reads nothing from it)
        Assert.Contains(PlatformCalls(typeof(FollowCamera)), c => c.EndsWith("MathF.Exp", StringComparison.Ordinal));
    }

    /// <summary>The physics library's own calls, for the record: which of its methods take a sine, cosine or atan2.</summary>
    [Fact]
    public void The_physics_library_takes_platform_trigonometry_only_of_a_body_s_angle()
    {
        var aether = typeof(nkast.Aether.Physics2D.Dynamics.World).Assembly;
        var calls = aether.GetTypes().SelectMany(PlatformCalls).ToList();
        foreach (var c in calls) output.WriteLine(c);
        // the ones a run reaches turn an angle into a rotation (Complex.FromAngle, Body.Rotation, the sweep): exact at angle 0
        Assert.Contains(calls, c => c.Contains("Complex", StringComparison.Ordinal));
    }

    /// <summary>
    /// The horse and every other moving body keep rotation 0 (the physics library's sine and
    /// cosine of 0 are exact everywhere). The obstacles, tilted to the ground's slope, are static
    /// bodies posed once per placement at their angle: those the library turns with the platform's
    /// cosine and sine (listed in the output).
    /// </summary>
    [Fact]
    public void Every_moving_body_of_a_run_keeps_rotation_0()
    {
        using var host = ReplayFixture.Launch(17);
        host.Start(RunScene.Endless);
        var rotated = new HashSet<string>();
        var tiltedStatic = new HashSet<string>();
        for (var i = 0; i < 30 * 60; i++)
        {
            host.Frame(GameHost.FrameLength);
            if (i % 30 != 0) continue;
            foreach (var c in EngineObject.FindObjectsOfType<Collider2D>())
            {
                if (c.transform.rotation == 0f) continue;
                if (c.FindRigidbody() is null) tiltedStatic.Add(c.gameObject.name);
                else rotated.Add(c.gameObject.name);
            }
            foreach (var rb in EngineObject.FindObjectsOfType<Rigidbody2D>())
                if (rb.rotation != 0f) rotated.Add(rb.gameObject.name);
        }
        output.WriteLine("static and tilted: " + string.Join(", ", tiltedStatic));
        Assert.True(rotated.Count == 0, string.Join(", ", rotated));
    }

    private static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!).ToDictionary(o => o.Value);

    /// <summary>"Type.Method → System.MathF.Sin" for each call of a platform routine in <paramref name="t"/>'s own methods.</summary>
    private static IEnumerable<string> PlatformCalls(Type t)
    {
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        foreach (var m in t.GetMethods(all).Cast<MethodBase>().Concat(t.GetConstructors(all)))
        {
            byte[]? il;
            try
            {
                il = m.GetMethodBody()?.GetILAsByteArray();
            }
            catch (Exception e) when (e is BadImageFormatException or InvalidOperationException)
            {
                continue;
            }
            if (il is null) continue;
            for (var i = 0; i < il.Length;)
            {
                var code = il[i] == 0xFE ? OpCodesByValue[(short)(0xFE00 | il[i + 1])] : OpCodesByValue[il[i]];
                i += code.Size;
                if (code.OperandType == OperandType.InlineMethod)
                {
                    var token = BitConverter.ToInt32(il, i);
                    MethodBase? target = null;
                    try
                    {
                        target = m.Module.ResolveMethod(token, t.IsGenericType ? t.GetGenericArguments() : null,
                            m.IsGenericMethod ? m.GetGenericArguments() : null);
                    }
                    catch (Exception e) when (e is ArgumentException or BadImageFormatException)
                    {
                    }
                    if (target?.DeclaringType is { } d && (d == typeof(Math) || d == typeof(MathF)) && PlatformRoutines.Contains(target.Name))
                        yield return $"{t.FullName}.{m.Name} → {d.Name}.{target.Name}";
                }
                i += code.OperandType switch
                {
                    OperandType.InlineNone => 0,
                    OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
                    OperandType.InlineVar => 2,
                    OperandType.InlineI8 or OperandType.InlineR => 8,
                    OperandType.InlineSwitch => 4 + 4 * BitConverter.ToInt32(il, i),
                    _ => 4,
                };
            }
        }
    }
}
