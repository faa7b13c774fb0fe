/*
 * Uses reflection to hold every non-exempt static field of the game and engine assemblies to one
 * rule: a launch resets it, or MayPersist says why not. One test compares the list with the fields
 * that really exist. The other launches once to record the starting values, overwrites each
 * settable field with a marker, launches again and looks for markers or wrong values that remain.
 * Faults are gathered into one list, so a single run reports them all. Statics belong to the whole
 * process, so leftover markers are put back in a finally block.
 */
using System.Collections;
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;
using MeadowDash.Engine;

namespace MeadowDash.Game.Tests.State;

/// <summary>
/// Every static field of the game and the engine is put back by a launch, or is listed below
/// with the reason it may outlive one. A new static that a launch does not reset fails here.
/// </summary>
public sealed class LaunchResetTests
{
    /// <summary>
    /// These texts are used as values in MayPersist. The tests check only that a reason is not
    /// blank, so its truth rests on whoever adds the entry.
    /// </summary>
    private const string Ids = "a process-wide id counter: ids only need to be unique and rising, never equal across hosts";
    private const string Lock = "a lock object";
    /// <summary>
    /// Meant for read-only tables held by reference, such as arrays. Reflection sees that the field
    /// cannot be reassigned but not whether its elements change, so the promise is made here by
    /// hand.
    /// </summary>
    private const string Constant = "a fixed table, never written after the type is set up";
    private const string Wait = "a fixed wait shared by every routine (a wait holds nothing but its length)";
    private const string ReflectionCache = "what reflection found per type; the same for every host";
    private const string ContentCache = "read once per process from the content folder, never changed after";
    private const string ArtOnce = "the pictures go into the sprite library once per process";
    private const string HostKeyed = "names the host (launch) it was set in and counts only for that host, so a new launch finds it unset";
    /// <summary>
    /// Listed fields are left out of the reset test, so nothing here checks that the end of a draw
    /// clears them.
    /// </summary>
    private const string DrawPass = "what the draw being built on this thread is for: set when a draw starts, cleared when it ends, read only in between";
    private const string FlowLocal = "which host (or log capture) the running code belongs to, per flow of execution; each host sets its own";

    /// <summary>Fields a launch leaves as they are, each with its reason.</summary>
    private static readonly Dictionary<string, string> MayPersist = new(StringComparer.Ordinal)
    {
        // engine
        ["MeadowDash.Engine.AudioClip._nextId"] = Ids,
        ["MeadowDash.Game.ReplayWatch.Speeds"] = Constant,
        ["MeadowDash.Game.ReplayWatch.SpeedLabels"] = Constant,
        ["MeadowDash.Game.GhostRunner._texts"] = "the distance texts, made once per process and never changed after",
        ["MeadowDash.Engine.Collider2D.s_nextId"] = Ids,
        ["MeadowDash.Engine.Debug._sinks"] = "log sinks belong to whoever added them (the launcher's console and file, a test's capture), which removes them",
        ["MeadowDash.Engine.Debug.Gate"] = Lock,
        ["MeadowDash.Game.GameVersion.<Number>k__BackingField"] = "the build's version, read once from the assembly",
        ["MeadowDash.Engine.GameHost.s_flowHost"] = FlowLocal,
        ["MeadowDash.Engine.LogCapture.s_open"] = FlowLocal,
        ["MeadowDash.Engine.HostState.Detached"] = "the inert state code sees when no host runs; it is never written",
        ["MeadowDash.Engine.RenderPass.t_mode"] = DrawPass,
        ["MeadowDash.Engine.RenderPass.t_frame"] = DrawPass,
        ["MeadowDash.Engine.RenderPass.t_alpha"] = DrawPass,
        ["MeadowDash.Engine.PhysicsWorld2D.s_last"] = "a lookup cache, used only while it belongs to the running host",
        ["MeadowDash.Engine.PhysicsMaterial2D.Default"] = "the shared default material; its values never change and colliders leave its users when destroyed",
        ["MeadowDash.Engine.LifecycleMaskExtensions.Cache"] = ReflectionCache,
        ["MeadowDash.Engine.LifecycleMaskExtensions.Methods"] = Constant,
        ["MeadowDash.Engine.Scheduler.Methods"] = ReflectionCache,
        ["MeadowDash.Game.ConsentAnswerJson.<Default>k__BackingField"] = "the consent file's generated serializer: code made at build time, holding no state",
        ["MeadowDash.Game.ConsentAnswerJson.s_defaultOptions"] = "the consent file's generated serializer's options, fixed at build time",
        ["MeadowDash.Engine.Resources.Items"] = "resources registered by name once per process (the animator controllers)",
        ["MeadowDash.Engine.SpriteLibrary.All"] = "the sprite registry: pictures registered once per process",
        ["MeadowDash.Engine.SpriteLibrary.ByName"] = "the sprite registry: pictures registered once per process",
        ["MeadowDash.Engine.SpriteLibrary._wantsVersion"] = "a change counter over the process's sprites, which a window compares once a frame; it only goes up",
        ["MeadowDash.Engine.PreferenceFile.Companions"] = Constant,
        ["MeadowDash.Engine.PreferenceFile.Magic"] = Constant,
        ["MeadowDash.Engine.IntegerKeys.None"] = Constant,
        ["MeadowDash.Game.SavedKeys.Integers"] = Constant,

        // game: content, art and sound read or made once
        ["MeadowDash.Game.GameContent.<Root>k__BackingField"] = "where the install's content lives: one folder for the process (tests point it at the repository's content)",
        ["MeadowDash.Game.RunScene._art"] = ContentCache,
        ["MeadowDash.Game.RunScene._segments"] = ContentCache,
        ["MeadowDash.Game.HorseArt._body"] = ContentCache,
        ["MeadowDash.Game.HorseArt._horn"] = ContentCache,
        ["MeadowDash.Game.HorseArt._hair"] = ContentCache,
        ["MeadowDash.Game.HorseArt._contentRoot"] = "the folder the rig cache above was read from, to read again when it changes",
        ["MeadowDash.Game.HorseArt.Gate"] = Lock,
        ["MeadowDash.Game.HorseArt.AnimationNames"] = Constant,
        ["MeadowDash.Game.Effects._blast"] = "the explosion template, built once per process; each use instantiates a copy",
        ["MeadowDash.Game.Effects._pickup"] = "the pickup sparkle template, built once per process; each use instantiates a copy",
        ["MeadowDash.Game.RewardSounds._coin"] = "a synthesised clip, made once per process and never changed",
        ["MeadowDash.Game.RewardSounds._tick"] = "a synthesised clip, made once per process and never changed",
        ["MeadowDash.Game.SoundBank.Made"] = "the synthesised clips by name, made once per process and never changed",
        ["MeadowDash.Game.SoundBank.<Names>k__BackingField"] = Constant,
        ["MeadowDash.Game.GameArt._registered"] = ArtOnce,
        ["MeadowDash.Game.Loadingscreen.FinishedIn"] = HostKeyed,
        ["MeadowDash.Game.SliderScript.LiftedIn"] = HostKeyed,
        ["MeadowDash.Game.CosmeticsTemplates._artRegistered"] = ArtOnce,

        // game: fixed tables, texts and waits
        ["MeadowDash.Game.GameServices.<None>k__BackingField"] = "the services of a host made without any: immutable, holds nothing that changes",
        ["MeadowDash.Game.CosmeticsTemplates.SkinNames"] = Constant,
        ["MeadowDash.Game.RunArt.RunUi"] = Constant,
        ["MeadowDash.Game.RewardsArt.AtItsSize"] = Constant,
        ["MeadowDash.Game.RunArt.Unused"] = Constant,
        ["MeadowDash.Game.ControlBindings.Defaults"] = Constant,
        ["MeadowDash.Game.ControlBindings.KeyLabels"] = Constant,
        ["MeadowDash.Game.ControlBindings.PadStoreNames"] = Constant,
        ["MeadowDash.Game.ControlBindings.PrefKeys"] = Constant,
        ["MeadowDash.Game.PadShapes.Sprites"] = Constant,
        ["MeadowDash.Game.ControlGlyphs.XboxLetters"] = Constant,
        ["MeadowDash.Game.PadNames.Names"] = Constant,
        ["MeadowDash.Game.ControlBindings.CaptureClaim"] = "an identity the focus knows the binding wait's claim on the keys by; it holds nothing",
        ["MeadowDash.Game.RunSpeed.Choices"] = Constant,
        ["MeadowDash.Game.CosmeticsTemplates.SkinPrices"] = Constant,
        ["MeadowDash.Game.CosmeticsTemplates.HairNames"] = Constant,
        ["MeadowDash.Game.CosmeticsTemplates.HairPrices"] = Constant,
        ["MeadowDash.Game.CosmeticsTemplates.HornNames"] = Constant,
        ["MeadowDash.Game.CosmeticsTemplates.HornPrices"] = Constant,
        ["MeadowDash.Game.CosmeticsTemplates.TrailNames"] = Constant,
        ["MeadowDash.Game.CosmeticsTemplates.TrailPictures"] = Constant,
        ["MeadowDash.Game.CosmeticsTemplates.TrailPrices"] = Constant,
        ["MeadowDash.Game.CosmeticsTemplates.WorldPrices"] = Constant,
        ["MeadowDash.Game.CosmeticsTemplates.Worlds"] = Constant,
        ["MeadowDash.Game.GroundPalette.Meadow"] = Constant,
        ["MeadowDash.Game.HelpCard.Lines"] = Constant,
        ["MeadowDash.Game.LocalConsentService.ConsentRegions"] = Constant,
        ["MeadowDash.Game.MeadowMusic.ArpOrder"] = Constant,
        ["MeadowDash.Game.MeadowMusic.BassLine"] = Constant,
        ["MeadowDash.Game.MeadowMusic.BellPartials"] = Constant,
        ["MeadowDash.Game.MeadowMusic.Chords"] = Constant,
        ["MeadowDash.Game.MeadowMusic.QuarterOrder"] = Constant,
        ["MeadowDash.Game.MeadowMusic.Roots"] = Constant,
        ["MeadowDash.Game.MeadowMusic.Tune"] = Constant,
        ["MeadowDash.Game.RewardsArt.All"] = Constant,
        ["MeadowDash.Game.RewardsTemplates.DailyRewards"] = Constant,
        ["MeadowDash.Game.RewardsTemplates.WheelAmounts"] = Constant,
        ["MeadowDash.Game.SegmentLoader.TopFields"] = Constant,
        ["MeadowDash.Game.Crc32.Table"] = Constant,
        ["MeadowDash.Game.ReplayRecorder.StartingKeys"] = Constant,
        ["MeadowDash.Game.ReplayDriver.Codes"] = "each component type's source code, worked out once from the type's name and never changed",
        ["MeadowDash.Game.SqliteLeaderboard.Columns"] = Constant,
        ["MeadowDash.Game.IntText.Cache"] = "the texts of small numbers, each made once and never changed",
        ["MeadowDash.Game.RewardedVideoOverlay.StatusTexts"] = "the countdown's texts, each made once and never changed",
        ["MeadowDash.Game.DailyBonusManager.FlyDelay"] = Wait,
        ["MeadowDash.Game.InputHandlerJump.ZoomStep"] = Wait,
        ["MeadowDash.Game.PlayerController.OneSecond"] = Wait,
        ["MeadowDash.Game.UIController.CountStep"] = Wait,
        ["MeadowDash.Game.VFX_Coins.LaunchGap"] = Wait,
        ["MeadowDash.Game.VFX_Coins.Tail"] = Wait,
    };

    /// <summary>Read-only collections whose contents a launch empties.</summary>
    private static readonly string[] EmptiedByLaunch = [];

    /// <summary>
    /// This is the key format of MayPersist. An auto-property appears under its backing field, so
    /// Root of GameContent becomes "MeadowDash.Game.GameContent.&lt;Root&gt;k__BackingField".
    /// </summary>
    private static string NameOf(FieldInfo f) => f.DeclaringType!.FullName + "." + f.Name;

    /// <summary>
    /// The static fields of the game and the engine, without constants, read-only value types
    /// (they cannot change) and the compiler's own lambda caches (they hold no state of ours).
    /// </summary>
    private static List<FieldInfo> StaticFields() =>
    [
        .. new[] { typeof(GameHost).Assembly, typeof(GameStatics).Assembly }
            .SelectMany(a => a.GetTypes())
            .Where(t => !IsCompilerMade(t))
            .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            .Where(f => !f.IsLiteral && !(f.IsInitOnly && f.FieldType.IsValueType))
            .OrderBy(NameOf, StringComparer.Ordinal),
    ];

    /// <summary>
    /// Only types are tested for the attribute, not fields. The backing field of a static
    /// auto-property is therefore still checked, although the compiler made it.
    /// </summary>
    private static bool IsCompilerMade(Type t)
    {
        // Climbs through the enclosing types, because a type nested inside a generated one need
        // not carry the attribute itself.
        for (var x = t; x is not null; x = x.DeclaringType)
            if (x.IsDefined(typeof(CompilerGeneratedAttribute), false)) return true;
        return false;
    }

    [Fact]
    public void The_allow_list_names_real_fields_and_gives_each_a_reason()
    {
        // Uses the same field search and the same naming as the reset test, so a key accepted here
        // is one that test will match.
        var names = StaticFields().Select(NameOf).ToHashSet(StringComparer.Ordinal);
        // Catches entries whose field was renamed, moved, removed, or turned into a constant. Such
        // a key would exempt nothing today, but could silently exempt a later field that happened
        // to take the name.
        var stale = MayPersist.Keys.Concat(EmptiedByLaunch).Where(n => !names.Contains(n)).ToList();
        Assert.True(stale.Count == 0, "listed but no such static field: " + string.Join(", ", stale));
        Assert.All(MayPersist, p => Assert.False(string.IsNullOrWhiteSpace(p.Value), p.Key));
    }

    [Fact]
    public void A_launch_resets_every_static_it_does_not_list_as_persisting()
    {
        // What is left here must be reset by a launch. A new static lands in this list by itself,
        // without anyone having to register it.
        var fields = StaticFields().Where(f => !MayPersist.ContainsKey(NameOf(f)) && !EmptiedByLaunch.Contains(NameOf(f))).ToList();
        var problems = new List<string>();
        // StaticFields already drops read-only value types, so these are read-only references,
        // such as a static readonly list. The reference can't be replaced, and its contents could
        // carry over, so each one is reported until it is listed.
        foreach (var f in fields.Where(f => f.IsInitOnly))
            problems.Add($"{NameOf(f)}: a read-only {f.FieldType.Name} a launch cannot renew; list it with the reason it may persist");
        var settable = fields.Where(f => !f.IsInitOnly).ToList();

        // The first launch brings the statics to their launch values, whatever earlier tests left
        // in them. The snapshot below must come after it and before any marker is set.
        var first = TestLaunch.NewHost();
        GameHost? second = null;
        // Holds the values themselves, not copies. For a reference type this is the very object
        // the first launch made, which is also what the finally block puts back.
        var launchValues = settable.ToDictionary(f => f, f => f.GetValue(null));
        var sentinels = new Dictionary<FieldInfo, object?>();
        try
        {
            foreach (var f in settable)
            {
                // A type without a marker counts as a problem instead of being skipped, so a field
                // can't escape the check merely because of its type.
                if (!TryMakeSentinel(f, launchValues[f], out var sentinel))
                {
                    problems.Add($"{NameOf(f)}: no stand-in value can be made for a {f.FieldType.Name}; list it with a reason");
                    continue;
                }
                // The marker is recorded only after it has been set, so the finally block deals
                // only with fields that were really changed.
                f.SetValue(null, sentinel);
                sentinels[f] = sentinel;
            }
            foreach (var name in EmptiedByLaunch) Fill(Field(name));

            // This is the launch under test. The first host is still open, so the new one has to
            // take over from it with the markers in place.
            second = TestLaunch.NewHost();

            foreach (var (f, sentinel) in sentinels)
            {
                var now = f.GetValue(null);
                var launched = launchValues[f];
                // Values and strings must equal what the first launch gave: an int that started at
                // 3 was set to 10 and must read 3 again. Other references can't be compared that
                // way, since each launch may build a new object. They must no longer be the
                // marker, and must be null exactly when they were null after the first launch.
                var reset = f.FieldType.IsValueType || f.FieldType == typeof(string)
                    ? Equals(now, launched)
                    : !ReferenceEquals(now, sentinel) && (now is null) == (launched is null);
                if (!reset) problems.Add($"{NameOf(f)}: a launch does not reset it (it still holds {Describe(now)}, a launch starts it at {Describe(launched)})");
            }
            foreach (var name in EmptiedByLaunch)
                if (Count(Field(name).GetValue(null)!) != 0) problems.Add($"{name}: a launch leaves its contents");
        }
        finally
        {
            // what a launch did not put back goes back by hand, so no later test sees the stand-ins
            foreach (var (f, sentinel) in sentinels)
                if (ReferenceEquals(f.GetValue(null), sentinel) || (f.FieldType.IsValueType && Equals(f.GetValue(null), sentinel)))
                    f.SetValue(null, launchValues[f]);
            // The second host is null if an exception came before or during its launch. Both hosts
            // are closed only after the fields are restored, so closing them doesn't run against
            // leftover markers.
            second?.Dispose();
            first.Dispose();
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        // Guards against an empty pass: if the field search found next to nothing, there would be
        // no problems to report either. It comes after the problem list so that real faults are
        // shown first.
        Assert.True(sentinels.Count > 20, $"only {sentinels.Count} fields were checked"); // the game's own statics alone are more
    }

    /// <summary>
    /// Single throws if the name matches no field or more than one, so a misspelt name fails at
    /// once.
    /// </summary>
    private static FieldInfo Field(string name) =>
        StaticFields().Single(f => NameOf(f) == name);

    /// <summary>A value the field does not hold at launch, so a launch that resets it is seen to.</summary>
    private static bool TryMakeSentinel(FieldInfo f, object? launched, out object? sentinel)
    {
        // The order of the branches below matters. Simple values get a changed copy, and other
        // value types are turned away before the reference cases. Delegates must come before the
        // general class branch, because they are classes too, but one made without its constructor
        // could not be invoked.
        var t = f.FieldType;
        // Stays null when the method returns false, and the caller then reports the field. On a
        // null string the marker is just "-left-over", since joining null adds nothing.
        sentinel = null;
        if (t == typeof(bool)) sentinel = !(bool)launched!;
        else if (t == typeof(int)) sentinel = (int)launched! + 7;
        else if (t == typeof(long)) sentinel = (long)launched! + 7;
        else if (t == typeof(float)) sentinel = (float)launched! + 7f;
        else if (t == typeof(double)) sentinel = (double)launched! + 7d;
        else if (t == typeof(string)) sentinel = launched + "-left-over";
        else if (t.IsValueType) return false;
        else if (typeof(Delegate).IsAssignableFrom(t)) sentinel = NoOp(t);
        else if (t.IsArray) sentinel = Array.CreateInstance(t.GetElementType()!, 1);
        else if (t.IsInterface) sentinel = typeof(DispatchProxy).GetMethod(nameof(DispatchProxy.Create), 2, [])!
            .MakeGenericMethod(t, typeof(StandIn)).Invoke(null, null);
        // the running host is told to detach by the next one: it must be a real host
        else if (t != typeof(GameHost) && !t.IsAbstract) sentinel = RuntimeHelpers.GetUninitializedObject(t);
        else if (launched is not null) sentinel = launched; // a launch must put a new one in its place
        else return false;
        // Reached with a marker that differs from the launch value, except where the launched
        // object is its own marker. There the test asks only that the next launch puts in a
        // different object. Uninitialized objects serve by identity alone, since no constructor
        // ran and their fields hold defaults.
        return true;
    }

    /// <summary>
    /// Builds a delegate of any signature at run time, so that code which calls the marker during
    /// the second launch gets a harmless default instead of an exception.
    /// </summary>
    private static Delegate NoOp(Type delegateType)
    {
        var invoke = delegateType.GetMethod("Invoke")!;
        var parameters = invoke.GetParameters().Select(p => Expression.Parameter(p.ParameterType, p.Name)).ToArray();
        // The body is the default of the return type: a Func<int, bool> gives false, and an Action
        // does nothing because the default of void is an empty expression.
        return Expression.Lambda(delegateType, Expression.Default(invoke.ReturnType), parameters).Compile();
    }

    /// <summary>Puts one do-nothing entry into a collection of actions.</summary>
    private static void Fill(FieldInfo f)
    {
        // The collection must be empty beforehand, since the count is checked to be exactly 1
        // afterwards.
        var collection = f.GetValue(null)!;
        // Finds the method by name so that lists and queues both work. Its one parameter also
        // gives the delegate type to build: for a List<Action>, Add takes an Action.
        var add = collection.GetType().GetMethods().First(m => m.Name is "Add" or "Enqueue" && m.GetParameters().Length == 1);
        add.Invoke(collection, [NoOp(add.GetParameters()[0].ParameterType)]);
        Assert.Equal(1, Count(collection));
    }

    /// <summary>
    /// Lists and queues report their count through ICollection. A HashSet does not implement that
    /// interface, so it is counted by walking through it.
    /// </summary>
    private static int Count(object collection) => collection is ICollection c ? c.Count : ((IEnumerable)collection).Cast<object>().Count();

    /// <summary>
    /// Null has to be matched first, because the later arms call GetType on the value. Numbers are
    /// written in the invariant culture, so 1.5 reads the same on every machine.
    /// </summary>
    private static string Describe(object? value) => value switch
    {
        null => "null",
        string s => '"' + s + '"',
        Delegate => "a delegate",
        _ when value.GetType().IsValueType => Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture)!,
        _ => "a " + value.GetType().Name,
    };

    /// <summary>An interface's stand-in: answers nothing.</summary>
    public class StandIn : DispatchProxy
    {
        /// <summary>
        /// DispatchProxy sends every call made through the interface here, so methods that return
        /// an object give null and void methods do nothing.
        /// </summary>
        protected override object? Invoke(MethodInfo? targetMethod, object?[]? args) => null;
    }
}
