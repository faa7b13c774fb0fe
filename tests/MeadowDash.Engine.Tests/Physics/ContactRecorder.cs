/*
 * Counts and logs the contact callbacks its object receives, so that a test can run the host and
 * assert on them afterwards. Each callback raises its counter, appends a log line with the step
 * number and only then calls During, so the hook sees a recorder that is already up to date. The
 * Last fields are written by the enter callbacks alone, and a trigger enter sets only LastOther.
 */
using System.Numerics;

namespace MeadowDash.Engine.Tests.Physics;

/// <summary>Writes down every contact callback its object gets.</summary>
internal sealed class ContactRecorder : Component
{
    public readonly List<string> Log = [];
    public int CollisionEnters, CollisionExits, TriggerEnters, TriggerExits;
    public Vector2 LastNormal;
    public Vector2 LastPoint;
    public string? LastOther;
    public string? LastOwn;

    /// <summary>Runs inside every callback, after it was written down.</summary>
    public Action<ContactRecorder>? During;

    protected internal override void OnCollisionEnter2D(Collision2D collision)
    {
        CollisionEnters++;
        LastNormal = collision.normal;
        LastPoint = collision.point;
        LastOther = collision.gameObject.name;
        LastOwn = collision.otherCollider.gameObject.name;
        Log.Add($"collision enter {collision.gameObject.name} @step {Steps}");
        During?.Invoke(this);
    }

    protected internal override void OnCollisionExit2D(Collision2D collision)
    {
        CollisionExits++;
        Log.Add($"collision exit {collision.gameObject.name} @step {Steps}");
        During?.Invoke(this);
    }

    protected internal override void OnTriggerEnter2D(Collider2D other)
    {
        TriggerEnters++;
        LastOther = other.gameObject.name;
        Log.Add($"trigger enter {other.gameObject.name} @step {Steps}");
        During?.Invoke(this);
    }

    protected internal override void OnTriggerExit2D(Collider2D other)
    {
        TriggerExits++;
        Log.Add($"trigger exit {other.gameObject.name} @step {Steps}");
        During?.Invoke(this);
    }

    /// <summary>
    /// Rounds because the float quotient can land just under a whole number: with a 0.02 s step,
    /// 0.5 s of fixed time must give 25, not 24.
    /// </summary>
    private static int Steps => (int)MathF.Round(Time.fixedTime / Time.fixedDeltaTime);
}
