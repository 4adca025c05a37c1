/*
 * Keeps one emitter per particle effect and moves its particles forward each frame. Update finds
 * the scene's effects, lets Step age and spawn particles for those it finds, and only ages the
 * particles of those it no longer finds. ForEach then hands the survivors to the renderer, so it
 * should follow Update in the frame. Non-finite effect settings are replaced before use, which
 * keeps NaN out of positions that carry over from frame to frame.
 */
using System.Numerics;
using HarvestRace.World.Mathematics;
using HarvestRace.World.Media;
using HarvestRace.World.Scenes;

namespace HarvestRace.Desktop.Rendering;

/// <summary>
/// Animates the particles of every playing effect. Particles live in world space once emitted, so smoke stays
/// behind a moving harvester. Its own random stream keeps drawing apart from the game's seeded draws.
/// </summary>
internal sealed class ParticleSystem
{
    public struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Age;
        public float Lifetime;
        public float Size;
    }

    private sealed class Emitter
    {
        public readonly List<Particle> Particles = [];
        /// <summary>
        /// The effect's play count when last stepped; a different count means it was played again.
        /// </summary>
        public int PlayCount;
        /// <summary>
        /// Particles owed but not yet spawned, fractions included.
        /// </summary>
        public float Pending;
        public bool Seen;
    }

    private const int MaxParticlesPerEffect = 400;
    private readonly Dictionary<ParticleEffect, Emitter> _emitters = [];
    private readonly List<ParticleEffect> _effects = [];
    private readonly List<ParticleEffect> _gone = [];
    private readonly Random _random = new(12345);

    /// <summary>
    /// Counted afresh by each Update, including particles that ForEach skips as too faint.
    /// </summary>
    public int LiveParticles { get; private set; }

    public void Update(Engine engine, float dt)
    {
        if (!float.IsFinite(dt) || dt < 0f) dt = 0f;
        // After a long stall the particles advance by a tenth of a second at most, rather than
        // leaping ahead.
        dt = MathF.Min(dt, 0.1f);
        foreach (var e in _emitters.Values) e.Seen = false;
        _effects.Clear();
        engine.FindAll(_effects);
        LiveParticles = 0;
        foreach (var effect in _effects)
        {
            if (!_emitters.TryGetValue(effect, out var emitter))
            {
                // An effect already playing when first met is stored one count behind, so Step
                // sees a new play and grants its first particle. An idle one starts level and owes
                // nothing.
                emitter = new Emitter { PlayCount = effect.PlayCount - (effect.IsPlaying ? 1 : 0) };
                _emitters[effect] = emitter;
            }
            emitter.Seen = true;
            Step(effect, emitter, dt);
            LiveParticles += emitter.Particles.Count;
        }
        // Effects that were switched off or destroyed let their particles fade out where they are.
        _gone.Clear();
        foreach (var (effect, emitter) in _emitters)
        {
            if (emitter.Seen) continue;
            Age(emitter, effect, dt);
            // An emitter is dropped once its last particle dies; should the effect come back
            // later, it counts as newly met.
            if (emitter.Particles.Count == 0) _gone.Add(effect);
            else LiveParticles += emitter.Particles.Count;
        }
        foreach (var effect in _gone) _emitters.Remove(effect);
    }

    /// <summary>Calls <paramref name="draw"/> for every live particle with its colour.</summary>
    public void ForEach(Action<Vector3, float, Color4> draw)
    {
        foreach (var (effect, emitter) in _emitters)
        {
            foreach (var p in emitter.Particles)
            {
                var t = p.Lifetime > 0f ? p.Age / p.Lifetime : 1f;
                var color = Color4.Lerp(effect.Color, effect.EndColor, t);
                if (color.A <= 0.01f) continue;
                // Sprites swell to nearly 1.7 times their size over their life: one of size 0.5 is
                // drawn at 0.675 halfway through.
                draw(p.Position, p.Size * (1f + 0.7f * t), color);
            }
        }
    }

    private void Step(ParticleEffect effect, Emitter emitter, float dt)
    {
        if (effect.PlayCount != emitter.PlayCount)
        {
            emitter.PlayCount = effect.PlayCount;
            // A short burst (less than one particle at its rate) still shows something.
            emitter.Pending = MathF.Max(emitter.Pending, 1f);
        }
        // Ageing comes before spawning, so new particles are first drawn where they were emitted.
        Age(emitter, effect, dt);
        var emitting = effect.IsPlaying && (effect.Loop || effect.PlayTime <= effect.Duration);
        if (!emitting)
        {
            // Leftover fractions must not carry over into the next play.
            emitter.Pending = 0f;
            return;
        }
        var rate = float.IsFinite(effect.Rate) ? Math.Clamp(effect.Rate, 0f, 2000f) : 0f;
        // At 30 particles a second and 60 frames a second this adds 0.5, so one particle appears
        // every second frame.
        emitter.Pending += rate * dt;
        var origin = effect.Transform.Position;
        var direction = effect.Transform.ToWorldDirection(Finite(effect.Direction));
        while (emitter.Pending >= 1f && emitter.Particles.Count < MaxParticlesPerEffect)
        {
            emitter.Pending -= 1f;
            emitter.Particles.Add(Spawn(effect, origin, direction));
        }
        // At the cap the debt is forgotten; otherwise it would pile up and burst out as soon as
        // old particles died.
        if (emitter.Particles.Count >= MaxParticlesPerEffect) emitter.Pending = 0f;
    }

    private Particle Spawn(ParticleEffect effect, Vector3 origin, Vector3 direction)
    {
        var speed = Finite(effect.Speed);
        // Scatter grows with speed, but counts speed as at least 0.5 so that particles with no
        // speed of their own still drift apart.
        var jitter = RandomUnit() * (Finite(effect.Spread) * MathF.Max(speed, 0.5f));
        return new Particle
        {
            Position = origin + RandomUnit() * 0.08f,
            Velocity = direction * speed + jitter,
            Age = 0f,
            Lifetime = MathF.Max(0.05f, Finite(effect.Lifetime) * (0.8f + 0.4f * (float)_random.NextDouble())),
            Size = MathF.Max(0.01f, Finite(effect.Size) * (0.75f + 0.5f * (float)_random.NextDouble())),
        };
    }

    private static void Age(Emitter emitter, ParticleEffect effect, float dt)
    {
        var gravity = Finite(effect.Gravity);
        var list = emitter.Particles;
        // Runs backwards so that RemoveAt shifts only entries already handled.
        for (var i = list.Count - 1; i >= 0; i--)
        {
            var p = list[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                list.RemoveAt(i);
                continue;
            }
            p.Velocity.Y -= gravity * dt;
            // The factor is 0.98 for a sixtieth of a second and 0.88 for the longest step Update
            // allows.
            p.Velocity *= 1f - MathF.Min(0.9f, 1.2f * dt); // air drag: puffs slow down and hang
            p.Position += p.Velocity * dt;
            // Particle is a struct, so the changed copy has to be written back.
            list[i] = p;
        }
    }

    /// <summary>
    /// Draws points in a cube and keeps those inside the unit ball, since normalising the corners
    /// too would favour the diagonals. Points very near the centre are rejected because their
    /// length is too small to divide by. About half the tries succeed.
    /// </summary>
    private Vector3 RandomUnit()
    {
        while (true)
        {
            var v = new Vector3((float)_random.NextDouble() * 2 - 1, (float)_random.NextDouble() * 2 - 1, (float)_random.NextDouble() * 2 - 1);
            var l = v.LengthSquared();
            if (l is > 1e-4f and <= 1f) return v / MathF.Sqrt(l);
        }
    }

    private static float Finite(float v) => float.IsFinite(v) ? v : 0f;

    /// <summary>
    /// One bad component replaces the whole vector with straight up, which still serves as a
    /// direction.
    /// </summary>
    private static Vector3 Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z) ? v : Vector3.UnitY;
}
