/*
 * Resumes sequences and fires delayed calls from two lists that Tick walks once per frame,
 * sequences before calls. Start runs a sequence to its first wait at once; after that Advance
 * stores on the Coroutine what must pass before Tick may resume it. Invoke turns a method name
 * into a cached delegate and queues it with a due time. Work ended during a pass is only marked,
 * and swept out after its loop, so indexes stay valid while callbacks start or cancel things.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace MeadowDash.Engine;

/// <summary>
/// Runs timed sequences and delayed calls by method name on <paramref name="clock"/> (its host's
/// clock). Both count scaled time, stand still while the time scale is 0, and die with their
/// owner's object. Nothing else cancels them.
/// </summary>
internal sealed class Scheduler(IClock clock, GameHost host)
{
    /// <summary>
    /// A struct, so reading one from the list gives a copy: a change counts only once it is written
    /// back or made through a span.
    /// </summary>
    private struct Timer
    {
        public Component Owner;
        public string Method;
        public Action<Component> Call;
        public float Due;
        public float Repeat; // < 0: once
        public bool Dead;
    }

    /// <summary>
    /// Shared by all schedulers. A failed lookup is stored too, as null, so a wrong name is
    /// searched for once per type.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), Action<Component>?> Methods = new();

    private readonly List<Coroutine> _routines = new(32);
    private readonly List<Timer> _timers = new(32);

    public int RoutineCount => _routines.Count;
    public int TimerCount => _timers.Count;

    public Coroutine Start(Component owner, IEnumerator routine)
    {
        var co = new Coroutine(owner, routine);
        _routines.Add(co);
        Advance(co); // runs to its first yield now
        return co;
    }

    public void Invoke(Component owner, string methodName, float delay, float repeat)
    {
        var call = Resolve(owner.GetType(), methodName);
        if (call is null)
        {
            Debug.LogError($"Trying to Invoke method: {owner.GetType().Name}.{methodName} couldn't be called.");
            return;
        }
        _timers.Add(new Timer
        {
            Owner = owner,
            Method = methodName,
            Call = call,
            Due = clock.Time + Math.Max(0f, delay),
            Repeat = repeat,
        });
    }

    public bool IsInvoking(Component owner, string methodName)
    {
        foreach (var t in _timers)
            if (!t.Dead && t.Owner == owner && t.Method == methodName) return true;
        return false;
    }

    public void CancelInvoke(Component owner, string methodName)
    {
        // The span edits the stored structs in place. Entries are marked rather than removed
        // because a call fired by Tick may be the one cancelling.
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_timers);
        for (var i = 0; i < span.Length; i++)
            if (span[i].Owner == owner && span[i].Method == methodName) span[i].Dead = true;
    }

    /// <summary>One tick after Update: resumes due sequences, then fires due calls.</summary>
    public void Tick()
    {
        // The count is fixed first, so sequences started during the pass are not advanced again in
        // it. The second bound ends the loop if a sequence causes Clear.
        var n = _routines.Count;
        for (var i = 0; i < n && i < _routines.Count; i++)
        {
            var co = _routines[i];
            if (co.IsDone) continue;
            if (!co.owner.IsAlive() || !co.owner.gameObject.IsAlive())
            {
                co.IsDone = true;
                continue;
            }
            // A sequence that finished earlier in this same pass already releases the ones waiting
            // for it further down the list.
            if (co.waitingFor is { IsDone: false }) continue;
            if (clock.FrameCount < co.resumeFrame) continue;
            if (clock.Time < co.resumeAtScaled) continue;
            if (clock.UnscaledTime < co.resumeAtUnscaled) continue;
            Advance(co);
        }
        _routines.RemoveAll(static c => c.IsDone);

        // Counted after the sequences ran, so a zero-delay call they queued fires in this tick;
        // one queued by a timer's call waits for the next.
        var count = _timers.Count;
        for (var i = 0; i < count; i++)
        {
            var t = _timers[i];
            if (t.Dead) continue;
            if (!t.Owner.IsAlive() || !t.Owner.gameObject.IsAlive())
            {
                t.Dead = true;
                _timers[i] = t;
                continue;
            }
            if (clock.Time < t.Due) continue;
            // Steps from the due time, not from now, so late frames do not shift the rhythm: due
            // 1.0, repeat 0.5, fired at 1.2, next due 1.5. After a long frame the missed calls are
            // made up one per tick. A Repeat of 0 also fires once.
            if (t.Repeat > 0f) t.Due += t.Repeat;
            else t.Dead = true;
            // Stored before the call, so a CancelInvoke made inside it is not overwritten, and a
            // one-time call no longer counts as invoking.
            _timers[i] = t;
            try
            {
                t.Call(t.Owner);
            }
            catch (Exception e)
            {
                host.ReportException(e, t.Owner);
            }
        }
        _timers.RemoveAll(static t => t.Dead);
    }

    /// <summary>
    /// Runs the innermost enumerator until one yields a wait or the stack is empty. Old wait
    /// conditions are cleared first, since each yield sets only those it needs.
    /// </summary>
    private void Advance(Coroutine co)
    {
        co.waitingFor = null;
        co.resumeAtScaled = co.resumeAtUnscaled = float.NegativeInfinity;
        co.resumeFrame = 0;
        while (co.stack.Count > 0)
        {
            var top = co.stack.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                // An exception ends the whole sequence: the outer enumerators on the stack are not
                // resumed and cannot catch it.
                host.ReportException(e, co.owner);
                co.IsDone = true;
                return;
            }
            if (!more)
            {
                // The outer enumerator goes on at once, so a nested one that ends costs no extra
                // frame.
                co.stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case null:
                    co.resumeFrame = clock.FrameCount + 1;
                    return;
                case WaitForSeconds w:
                    co.resumeAtScaled = clock.Time + w.Seconds;
                    // Even a wait of 0 seconds lasts until the next frame. With 0.5 yielded at
                    // time 3.0, it resumes in the first later frame whose time is at least 3.5.
                    co.resumeFrame = clock.FrameCount + 1;
                    return;
                case WaitForSecondsRealtime r:
                    co.resumeAtUnscaled = clock.UnscaledTime + r.Seconds;
                    co.resumeFrame = clock.FrameCount + 1;
                    return;
                case Coroutine other:
                    // Yielding a finished sequence still waits one frame.
                    if (!other.IsDone) co.waitingFor = other;
                    co.resumeFrame = clock.FrameCount + 1;
                    return;
                case IEnumerator nested:
                    co.stack.Push(nested);
                    continue;
                case AsyncOperation op:
                    co.waitingFor = null;
                    // Polled as a nested enumerator, once per frame; an operation already done
                    // lets the sequence continue immediately.
                    co.stack.Push(WaitFor(op));
                    continue;
                default:
                    co.resumeFrame = clock.FrameCount + 1;
                    return;
            }
        }
        co.IsDone = true;
    }

    private static IEnumerator WaitFor(AsyncOperation op)
    {
        while (!op.isDone) yield return null;
    }

    /// <summary>
    /// Drops everything without running it or setting IsDone, so a handle held elsewhere keeps the
    /// state it had.
    /// </summary>
    internal void Clear()
    {
        _routines.Clear();
        _timers.Clear();
    }

    private static Action<Component>? Resolve([DynamicallyAccessedMembers(Component.CalledByName)] Type type, string name)
    {
        if (Methods.TryGetValue((type, name), out var call)) return call;
        call = Build(type, name);
        Methods.TryAdd((type, name), call);
        return call;
    }

    private static Action<Component>? Build([DynamicallyAccessedMembers(Component.CalledByName)] Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        // Goes from the most derived class upwards, one class at a time, because reflection on a
        // derived type does not return a base's private methods. A match with another return type
        // is passed over and the search moves to the base.
        for (var t = type; t is not null && t != typeof(object); t = BaseOf(t))
        {
            var m = t.GetMethod(name, flags | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m is null || m.ReturnType != typeof(void) && m.ReturnType != typeof(IEnumerator)) continue;
            // T is the declaring class, which the delegate's first parameter has to fit.
            var make = typeof(Scheduler).GetMethod(nameof(MakeCall), BindingFlags.Static | BindingFlags.NonPublic)!
                .MakeGenericMethod(t);
            return (Action<Component>)make.Invoke(null, [m])!;
        }
        return null;
    }

    // A component's base class is a component too, up to Component, EngineObject and object: the
    // annotation on Component keeps the methods of every class derived from it, so a base keeps
    // its private methods as the derived class does (which the trimmer's analysis cannot follow
    // through BaseType).
    [UnconditionalSuppressMessage("Trimming", "IL2073", Justification = "Component's annotation covers every class of a component's chain")]
    [return: DynamicallyAccessedMembers(Component.CalledByName)]
    private static Type? BaseOf([DynamicallyAccessedMembers(Component.CalledByName)] Type type) => type.BaseType;

    /// <summary>
    /// Binds the method without an instance, so one delegate serves every component of the type and
    /// reflection is needed only on the first lookup.
    /// </summary>
    private static Action<Component> MakeCall<T>(MethodInfo m) where T : Component
    {
        if (m.ReturnType == typeof(IEnumerator))
        {
            var routine = m.CreateDelegate<Func<T, IEnumerator>>();
            // An IEnumerator method would do nothing if merely called, so it is started as a
            // sequence on the component.
            return c => c.StartCoroutine(routine((T)c));
        }
        var call = m.CreateDelegate<Action<T>>();
        return c => call((T)c);
    }

    internal static Action<Component>? ResolveForMessage([DynamicallyAccessedMembers(Component.CalledByName)] Type type, string name) =>
        Resolve(type, name);
}
