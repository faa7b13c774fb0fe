/*
 * Each Update resizes the pool if needed, ages and moves the live particles, then emits new ones,
 * so a particle born this frame first moves in the next. Live particles fill the first _count
 * slots of _particles, and a dead one is replaced by the last, so slot order is not birth order.
 * The rate, bursts, distance and Emit(int) create particles through Spawn, which drops what does
 * not fit. _emitting covers the emission cycle, while _playing lasts until the remaining particles
 * are gone. The DrawList overload of Emit only reads this state.
 */
using System.Numerics;

namespace MeadowDash.Engine;

/// <summary>
/// Emits and draws particles from a fixed-size pool: a rate over time and over distance,
/// bursts, start values picked from ranges, gravity, colour and size over life. Runs in scaled
/// time (still while paused), uses the game's seeded random numbers and allocates nothing per
/// frame. Draws each particle as <see cref="sprite"/> or, without one, as a plain circle.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    private const float Gravity = 9.81f;
    /// <summary>
    /// Lets a carry that rounding left just under a whole number, such as 0.9999999, still count as
    /// that whole number.
    /// </summary>
    private const double Epsilon = 1e-6;

    private Particle[] _particles = [];
    private int _count;
    private bool _playing;
    private bool _emitting;
    private bool _fresh;              // bursts at time 0 still due
    private double _cycleTime;
    /// <summary>
    /// Fractions of a particle owed from earlier frames. At 10 per second and 0.016 s frames it
    /// grows by 0.16; the seventh frame reaches 1.12, emits one and keeps 0.12.
    /// </summary>
    private double _rateCarry;
    private double _distanceCarry;
    private Vector2 _lastEmitterPosition;

    public ParticleMain main { get; } = new();
    public ParticleEmission emission { get; } = new();
    public ParticleShape shape { get; } = new();
    public ParticleColorOverLifetime colorOverLifetime { get; } = new();
    public ParticleSizeOverLifetime sizeOverLifetime { get; } = new();

    /// <summary>Drawn for each particle (width = its size); null draws circles.</summary>
    public Sprite? sprite { get; set; }

    /// <summary>From Play until emission has stopped and the last particle has died.</summary>
    public bool isPlaying => _playing;

    /// <summary>Emitting now (played, not stopped, cycle not over).</summary>
    public bool isEmitting => _emitting;

    public int particleCount => _count;

    /// <summary>Seconds into the current cycle.</summary>
    public float time => (float)_cycleTime;

    /// <summary>The live particles (valid until the next frame).</summary>
    public ReadOnlySpan<Particle> particles => _particles.AsSpan(0, _count);

    protected internal override void Start()
    {
        EnsurePool();
        if (main.playOnAwake && !_playing) Play();
    }

    /// <summary>Starts emitting from the beginning of a cycle; live particles go on.</summary>
    public void Play()
    {
        EnsurePool();
        // A call while emitting must not restart the cycle. Otherwise the carries and the emitter
        // position are reset, so movement made while stopped leaves no trail.
        if (_emitting) return;
        _playing = true;
        _emitting = true;
        _fresh = true;
        _cycleTime = 0;
        _rateCarry = 0;
        _distanceCarry = 0;
        _lastEmitterPosition = EmitterPosition();
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        _emitting = false;
        if (clear) Clear();
        // With particles still alive, _playing stays true and Update clears it once the last one
        // dies.
        if (_count == 0) _playing = false;
    }

    /// <summary>Removes every live particle.</summary>
    public void Clear()
    {
        _count = 0;
        if (!_emitting) _playing = false;
    }

    /// <summary>Emits <paramref name="count"/> particles now, playing or not.</summary>
    public void Emit(int count)
    {
        if (count <= 0) return;
        EnsurePool();
        var at = EmitterPosition();
        for (var i = 0; i < count; i++) Spawn(at);
    }

    protected internal override void Update()
    {
        EnsurePool();
        var dt = Time.deltaTime;
        // Particles from Emit(int) also move and die without Play, because this step does not
        // depend on _playing.
        if (dt > 0f) Simulate(dt);
        if (_emitting && dt > 0f) EmitOverFrame(dt);
        if (_playing && !_emitting && _count == 0) _playing = false;
    }

    private void Simulate(float dt)
    {
        var fall = -Gravity * main.gravityModifier * dt;
        // Runs from the end so that the particle moved into a dead one's slot has already been
        // advanced this frame; going forwards, it would be skipped.
        for (var i = _count - 1; i >= 0; i--)
        {
            ref var p = ref _particles[i];
            p.age += dt;
            if (p.age >= p.lifetime)
            {
                _particles[i] = _particles[--_count];
                continue;
            }
            // Velocity changes before position, so this frame's fall already counts in the move
            // below.
            p.velocity.Y += fall;
            p.position += p.velocity * dt;
            p.rotation += p.rotationSpeed * dt;
        }
    }

    private void EmitOverFrame(float dt)
    {
        var here = EmitterPosition();
        var e = emission;
        if (e.enabled && e.rateOverDistance > 0f)
        {
            var from = _lastEmitterPosition;
            _distanceCarry += Vector2.Distance(from, here) * (double)e.rateOverDistance;
            // The cap bounds the loop to one pool's worth of spawns, however far the emitter
            // jumped.
            var n = (int)Math.Min(Math.Floor(_distanceCarry + Epsilon), _particles.Length);
            _distanceCarry = Math.Max(0, _distanceCarry - n);
            // Spreads the spawns along the path: with n = 4 they sit at 1/4, 1/2, 3/4 and the end.
            // The start is left out because it was the previous frame's end.
            for (var i = 1; i <= n; i++) Spawn(Vector2.Lerp(from, here, (float)i / n));
        }
        // Updated even when distance emission is off, so that turning it on later does not fill
        // the path already travelled.
        _lastEmitterPosition = here;

        var duration = main.duration;
        var prev = _cycleTime;
        var next = prev + dt;
        var inclusive = _fresh;
        _fresh = false;
        var cycles = 0;
        while (true)
        {
            // Each pass handles the part of the frame within one cycle. With duration 5, time 4.9
            // and dt 0.3, the first pass covers 4.9 to 5 and the second 0 to 0.2.
            var end = Math.Min(next, duration);
            if (e.enabled)
            {
                if (e.rateOverTime > 0f)
                {
                    _rateCarry += (end - prev) * e.rateOverTime;
                    var n = (int)Math.Min(Math.Floor(_rateCarry + Epsilon), _particles.Length);
                    _rateCarry = Math.Max(0, _rateCarry - n);
                    for (var i = 0; i < n; i++) Spawn(here);
                }
                var bursts = e.bursts;
                for (var i = 0; i < bursts.Count; i++)
                {
                    var b = bursts[i];
                    // Bursts are kept sorted by time, so the first one past the end finishes the
                    // search.
                    if (b.time > end) break;
                    // The start is excluded because the previous frame already covered it, except
                    // at the start of a cycle, where bursts at time 0 are due.
                    if (b.time > prev || inclusive && b.time == prev)
                        for (var k = 0; k < b.count; k++) Spawn(here);
                }
            }
            if (next < duration)
            {
                _cycleTime = next;
                return;
            }
            if (!main.loop)
            {
                _cycleTime = duration;
                _emitting = false;
                return;
            }
            next -= duration;
            prev = 0;
            inclusive = true;
            // Limits the work when the duration is tiny compared with the frame; the remaining
            // whole cycles are skipped without emitting.
            if (++cycles > 16)
            {
                _cycleTime = next % duration;
                return;
            }
        }
    }

    private void Spawn(Vector2 at)
    {
        // Returns before any random draw, so a dropped particle does not advance the random
        // sequence. Reordering the draws below would change the effects a given seed produces.
        if (_count >= _particles.Length) return;
        var world = main.simulateInWorldSpace;
        var s = shape;
        // Dir(0) points right, so 90 degrees turns the axis up. Local particles leave out the
        // emitter's rotation here because drawing applies it.
        var axis = s.rotation + 90f + (world ? transform.rotation : 0f);
        float direction;
        var offset = Vector2.Zero;
        switch (s.shapeType)
        {
            case ParticleShapeType.Circle:
                direction = GameRandom.EffectRange(0f, 360f);
                // The square root spreads particles evenly over the area: a quarter of it lies
                // within half the radius, and a random value of 0.25 gives exactly that half.
                var r = s.emitFromEdge ? s.radius : s.radius * MathF.Sqrt(GameRandom.effectValue);
                offset = Dir(direction) * r;
                break;
            case ParticleShapeType.Cone:
                direction = axis + GameRandom.EffectRange(-s.angle, s.angle);
                offset = Dir(axis + 90f) * GameRandom.EffectRange(-s.radius, s.radius);
                break;
            default:
                direction = GameRandom.EffectRange(0f, 360f);
                break;
        }
        ref var p = ref _particles[_count++];
        p.position = (world ? at : Vector2.Zero) + offset;
        p.velocity = Dir(direction) * main.startSpeed.Pick();
        p.age = 0f;
        p.lifetime = Math.Max(main.startLifetime.Pick(), 1e-4f);
        p.startSize = main.startSize.Pick();
        p.startColor = main.startColor.Pick();
        p.rotation = main.startRotation.Pick();
        p.rotationSpeed = main.startRotationSpeed.Pick();
    }

    private static Vector2 Dir(float degrees)
    {
        var (s, c) = MathF.SinCos(degrees * (MathF.PI / 180f));
        return new Vector2(c, s);
    }

    private Vector2 EmitterPosition() => transform.position;

    private void EnsurePool()
    {
        var cap = main.maxParticles;
        if (_particles.Length == cap) return;
        var next = new Particle[cap];
        // Shrinking keeps the particles in the lowest slots and discards the rest.
        _count = Math.Min(_count, cap);
        Array.Copy(_particles, next, _count);
        _particles = next;
    }

    protected internal override void Emit(DrawList list)
    {
        if (_count == 0) return;
        var local = !main.simulateInWorldSpace;
        var frame = Affine2.Identity;
        var frameRotation = 0f;
        if (local)
        {
            // Only positions and sprite rotation follow the emitter's pose; particle size is not
            // multiplied by its scale.
            transform.GetRenderPose(out var pos, out frameRotation, out var scale);
            frame = Affine2.FromPose(pos.X, pos.Y, frameRotation, scale.X, scale.Y);
        }
        var col = colorOverLifetime;
        var siz = sizeOverLifetime;
        var spr = sprite;
        // Height follows the sprite's proportions: a 32 by 16 pixel sprite at size 0.2 is drawn
        // 0.2 by 0.1.
        var aspect = spr is null || spr.PixelWidth == 0 ? 1f : (float)spr.PixelHeight / spr.PixelWidth;
        // between game frames each particle is drawn back along its path to the moment shown
        var back = RenderPass.TimeBack(Time.deltaTime);
        for (var i = 0; i < _count; i++)
        {
            ref readonly var p = ref _particles[i];
            var f = p.normalizedAge;
            var color = col.enabled ? p.startColor * Color.Lerp(col.start, col.end, f) : p.startColor;
            if (color.a <= 0f) continue;
            var size = siz.enabled ? p.startSize * (siz.start + (siz.end - siz.start) * f) : p.startSize;
            if (size <= 0f) continue;
            var b = p.age >= back ? back : 0f; // one born since is drawn where it was born
            var moved = p.position - p.velocity * b;
            var at = local ? frame.Apply(moved) : moved;
            var spin = p.rotation - p.rotationSpeed * b;
            if (spr is null) list.WorldCircle(at, size * 0.5f, color);
            else list.Sprite(spr, at, new Vector2(size, size * aspect), new Vector2(0.5f, 0.5f), spin + frameRotation, color);
        }
    }
}
