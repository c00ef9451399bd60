using System.Numerics;

namespace Torvex.Engine;

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age, Lifetime, Size, Spin;
    public Color Color;
}

/// <summary>
/// Emits bright camera-facing sprites from its object's position: confetti, sparks. Emission can be
/// switched on and off; live particles finish their lives either way.
/// </summary>
public sealed class ParticleEmitter : Behaviour
{
    internal readonly List<Particle> Live = new();
    float _carry;

    public bool Emit { get; set; }
    /// <summary>Particles per second while emitting.</summary>
    public float Rate { get; set; } = 40;
    public float Lifetime { get; set; } = 1.6f;
    public float Speed { get; set; } = 3f;
    /// <summary>0 shoots straight along the object's +y, 1 in every direction.</summary>
    public float Spread { get; set; } = 0.5f;
    public float Size { get; set; } = 0.12f;
    public Vector3 Gravity { get; set; } = new(0, -4f, 0);
    public Color[] Colors { get; set; } = { Color.White };
    public Texture? Texture { get; set; }

    public IReadOnlyList<Particle> Particles => Live;
    public int MaxParticles { get; set; } = 400;

    /// <summary>Emits a burst at once.</summary>
    public void EmitBurst(int count) { for (int i = 0; i < count; i++) Spawn(); }

    internal void Step(float dt)
    {
        if (Emit && IsActiveAndEnabled)
        {
            _carry += Rate * dt;
            while (_carry >= 1) { _carry -= 1; Spawn(); }
        }
        else _carry = 0;
        for (int i = Live.Count - 1; i >= 0; i--)
        {
            var p = Live[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime) { Live.RemoveAt(i); continue; }
            p.Velocity += Gravity * dt;
            p.Position += p.Velocity * dt;
            Live[i] = p;
        }
        if (Live.Count > 0) VisualClock.Bump();
    }

    void Spawn()
    {
        if (Live.Count >= MaxParticles) return;
        var rnd = Runtime.Services.Random;
        var dir = new Vector3((rnd.Value() * 2 - 1) * Spread, 1, (rnd.Value() * 2 - 1) * Spread);
        dir = Vector3.Normalize(Transform.TransformDirection(dir));
        Live.Add(new Particle
        {
            Position = Transform.Position,
            Velocity = dir * Speed * (0.6f + 0.4f * rnd.Value()),
            Lifetime = Lifetime * (0.7f + 0.3f * rnd.Value()),
            Size = Size * (0.7f + 0.6f * rnd.Value()),
            Spin = rnd.Value() * 360f,
            Color = Colors.Length == 0 ? Color.White : Colors[rnd.Range(0, Colors.Length)],
        });
    }
}

/// <summary>Steps every emitter once per frame after Update.</summary>
public sealed class ParticleSystem
{
    readonly Runtime _rt;
    internal ParticleSystem(Runtime rt) { _rt = rt; }

    internal void Tick()
    {
        float dt = _rt.Time.DeltaTime;
        foreach (var c in _rt.AllComponents)
            if (c is ParticleEmitter e && c.IsAlive) e.Step(dt);
    }
}
