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
    /// colliders (listed in the output); their tilt is in their shapes (see the next test).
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

    /// <summary>
    /// Every body in the physics world of a run, the tilted obstacles' static ones included, stands
    /// at angle 0 with the exact rotation (1, 0) in every frame, so each angle the physics library
    /// turns into a rotation (or back) is 0, whose cosine, sine and atan2 every C runtime gives
    /// exactly; and the world has no joint or controller (the controllers' code is left out of the scan below).
    /// </summary>
    [Fact]
    public void Every_physics_body_of_a_run_stands_at_angle_0_and_tilted_obstacles_carry_the_tilt_in_their_shapes()
    {
        using var host = ReplayFixture.Launch(17);
        host.Start(RunScene.Endless);
        var physics = host.GetSystem<PhysicsWorld2D>()!;
        var turned = new HashSet<string>();
        var tilted = 0;
        for (var i = 0; i < 30 * 60; i++)
        {
            host.Frame(GameHost.FrameLength);
            var world = physics.AetherWorld;
            Assert.Empty(world.JointList);
            Assert.Empty(world.ControllerList);
            foreach (var b in world.BodyList)
            {
                var q = b.GetTransform().q;
                if (b.Rotation != 0f || q.R != 1f || q.i != 0f) turned.Add(b.Tag is Component c ? c.gameObject.name : b.Tag?.ToString() ?? "?");
            }
            if (i % 30 != 0) continue;
            foreach (var c in EngineObject.FindObjectsOfType<Collider2D>())
            {
                if (c.transform.rotation == 0f || c.FindRigidbody() is not null || !c.InWorld) continue;
                // the shape's box is the tilted shape's: a point along its tilted base is inside
                var (sin, cos) = DetMath.SinCosDegrees(c.transform.rotation);
                var along = c.transform.position + new System.Numerics.Vector2(cos, sin) * 0.3f + new System.Numerics.Vector2(-sin, cos) * 0.2f;
                Assert.True(c.OverlapPoint(along), $"{c.gameObject.name} at {c.transform.rotation}° holds {along}");
                tilted++;
            }
        }
        Assert.True(turned.Count == 0, "turned bodies: " + string.Join(", ", turned));
        Assert.True(tilted > 10, $"{tilted} tilted obstacles seen");
    }

    /// <summary>
    /// What of the physics library a run can reach, read from the compiled code: every method the
    /// simulation's types call into the library, and all that those call in turn (a virtual call
    /// reaches every override in the library; what a run never runs is left out, see IsUnused). The
    /// only platform maths among them turn a body's angle into its rotation (<c>Complex.FromAngle</c>,
    /// <c>set_Phase</c>; <c>get_Phase</c>, the way back, is allowed too): exact at angle 0 (test above).
    /// </summary>
    [Fact]
    public void The_physics_library_reaches_platform_maths_only_through_a_body_s_angle()
    {
        var aether = typeof(nkast.Aether.Physics2D.Dynamics.World).Assembly;
        var reached = new Dictionary<MethodBase, string>();
        var queue = new Queue<MethodBase>();
        void Reach(MethodBase m, string from)
        {
            if (m.DeclaringType?.Assembly != aether || IsUnused(m.DeclaringType)) return;
            if (m is MethodInfo { IsGenericMethod: true } g && !g.IsGenericMethodDefinition) m = g.GetGenericMethodDefinition();
            if (m.DeclaringType!.IsGenericType && !m.DeclaringType.IsGenericTypeDefinition)
                m = MethodBase.GetMethodFromHandle(m.MethodHandle, m.DeclaringType.GetGenericTypeDefinition().TypeHandle) ?? m;
            if (!reached.TryAdd(m, from)) return;
            queue.Enqueue(m);
            if (m is MethodInfo { IsVirtual: true } v)
                foreach (var o in Overrides(aether, v)) Reach(o, from);
        }
        foreach (var t in SimulationTypes())
            foreach (var (m, target) in Calls(t))
                Reach(target, $"{t.Name}.{m.Name}");
        while (queue.Count > 0)
        {
            var m = queue.Dequeue();
            foreach (var (_, target) in Calls(m)) Reach(target, reached[m]);
        }
        Assert.True(reached.Count > 100, $"{reached.Count} methods reached"); // the step, the solver, the contacts, the queries

        var maths = new List<string>();
        foreach (var m in reached.Keys)
            foreach (var (_, target) in Calls(m))
                if (IsPlatformRoutine(target))
                    maths.Add($"{m.DeclaringType!.Name}.{m.Name} → {target.DeclaringType!.Name}.{target.Name} (from {reached[m]})");
        foreach (var c in maths.Distinct()) output.WriteLine(c);
        var angleOnly = maths.Where(c => c.StartsWith("Complex.FromAngle ", StringComparison.Ordinal) || c.StartsWith("Complex.set_Phase ", StringComparison.Ordinal)
            || c.StartsWith("Complex.get_Phase ", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(angleOnly);
        Assert.True(angleOnly.Count == maths.Count, string.Join("\n", maths.Except(angleOnly)));
    }

    /// <summary>
    /// Parts of the physics library a run's calls can name but never run: the world's controllers
    /// (buoyancy and the like; a run's world has none, tested above), and the Seidel and Delaunay
    /// triangulations, which the polygon splitting would take only if asked (the engine asks for
    /// Bayazit's, then ear clipping).
    /// </summary>
    private static bool IsUnused(Type t) =>
        t.Namespace is { } ns && (ns.EndsWith(".Controllers", StringComparison.Ordinal)
            || ns.Contains("Decomposition.CDT", StringComparison.Ordinal) || ns.Contains("Decomposition.Seidel", StringComparison.Ordinal));

    private static IEnumerable<MethodBase> Overrides(Assembly aether, MethodInfo v)
    {
        var root = v.GetBaseDefinition();
        foreach (var t in aether.GetTypes())
        {
            if (t == v.DeclaringType) continue;
            if (v.DeclaringType!.IsInterface)
            {
                if (!t.IsClass && !t.IsValueType || !t.GetInterfaces().Contains(v.DeclaringType)) continue;
                var map = t.GetInterfaceMap(v.DeclaringType);
                for (var i = 0; i < map.InterfaceMethods.Length; i++)
                    if (map.InterfaceMethods[i] == v) yield return map.TargetMethods[i];
                continue;
            }
            if (!t.IsSubclassOf(v.DeclaringType)) continue;
            foreach (var m in t.GetMethods(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.DeclaredOnly))
                if (m.IsVirtual && m.GetBaseDefinition() == root) yield return m;
        }
    }

    private static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!).ToDictionary(o => o.Value);

    private static bool IsPlatformRoutine(MethodBase target) =>
        target.DeclaringType is { } d && (d == typeof(Math) || d == typeof(MathF)) && PlatformRoutines.Contains(target.Name);

    /// <summary>"Type.Method → System.MathF.Sin" for each call of a platform routine in <paramref name="t"/>'s own methods.</summary>
    private static IEnumerable<string> PlatformCalls(Type t)
    {
        foreach (var (m, target) in Calls(t))
            if (IsPlatformRoutine(target))
                yield return $"{t.FullName}.{m.Name} → {target.DeclaringType!.Name}.{target.Name}";
    }

    /// <summary>Each method of <paramref name="t"/>'s own with each method it calls, makes or takes the address of.</summary>
    private static IEnumerable<(MethodBase Method, MethodBase Target)> Calls(Type t)
    {
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        foreach (var m in t.GetMethods(all).Cast<MethodBase>().Concat(t.GetConstructors(all)))
            foreach (var target in Calls(m))
                yield return (m, target.Target);
    }

    /// <summary>The methods <paramref name="m"/>'s code calls, makes or takes the address of.</summary>
    private static IEnumerable<(MethodBase Method, MethodBase Target)> Calls(MethodBase m)
    {
        byte[]? il;
        try
        {
            il = m.GetMethodBody()?.GetILAsByteArray();
        }
        catch (Exception e) when (e is BadImageFormatException or InvalidOperationException)
        {
            yield break;
        }
        if (il is null) yield break;
        var t = m.DeclaringType!;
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
                if (target is not null) yield return (m, target);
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
