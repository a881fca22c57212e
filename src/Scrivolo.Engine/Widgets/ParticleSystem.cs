using System.Numerics;
using Scrivolo.Engine.Core;
using Scrivolo.Engine.Rendering;

namespace Scrivolo.Engine.Widgets;

/// <summary>
/// A small burst emitter: <see cref="Play"/> throws <see cref="count"/> soft dots out from the object's
/// position; they slow, fall with gravity, shrink and fade over their life. Stepped in Update on game time.
/// </summary>
public sealed class ParticleSystem : Component, IDrawable
{
    public int count = 24;
    /// <summary>Start speed in world units per second (each particle gets 60–100 % of it).</summary>
    public float speed = 3.5f;
    /// <summary>Seconds a particle lives.</summary>
    public float life = 0.7f;
    /// <summary>Start diameter in world units.</summary>
    public float size = 0.16f;
    public Color color = new(1f, 0.8f, 0.3f);
    /// <summary>Extra colours picked at random per particle, when any.</summary>
    public Color[] palette = [];
    /// <summary>Vertical acceleration in world units per second squared (negative falls).</summary>
    public float gravity = -5f;

    struct Particle { public Vector3 pos, vel; public float age; public Color color; }
    readonly List<Particle> particles = new();
    int plays;

    public bool isPlaying => particles.Count > 0;
    /// <summary>How many bursts have been played (for checks and diagnostics).</summary>
    public int playCount => plays;

    /// <summary>Starts a burst at the object's current world position.</summary>
    public void Play()
    {
        plays++;
        var origin = transform.position;
        var rnd = gameObject.scene?.random ?? Random.Shared;
        for (int i = 0; i < count; i++)
        {
            float angle = (i + (float)rnd.NextDouble() * 0.8f) / Math.Max(1, count) * MathF.Tau;
            float s = speed * (0.6f + 0.4f * (float)rnd.NextDouble());
            var c = palette.Length > 0 ? palette[rnd.Next(palette.Length)] : color;
            particles.Add(new Particle { pos = origin, vel = new Vector3(MathF.Cos(angle) * s, MathF.Sin(angle) * s, 0), color = c });
        }
    }

    public override void Update()
    {
        if (particles.Count == 0) return;
        float dt = scene.time.deltaTime;
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(particles);
        for (int i = 0; i < span.Length; i++)
        {
            ref var p = ref span[i];
            p.age += dt;
            p.vel *= MathF.Max(0f, 1f - 2.5f * dt);
            p.vel.Y += gravity * dt;
            p.pos += p.vel * dt;
        }
        particles.RemoveAll(p => p.age >= life);
    }

    public void Draw(SceneRenderer renderer, float alpha)
    {
        foreach (var p in particles)
        {
            float k = 1f - p.age / life;
            renderer.DrawDot(p.pos, size * (0.4f + 0.6f * k), p.color, alpha * k);
        }
    }
}
