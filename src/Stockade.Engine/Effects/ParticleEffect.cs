using System.Numerics;
using Stockade.Engine.Content;
using Stockade.Engine.Mathematics;

namespace Stockade.Engine.Effects;

/// <summary>
/// Emits and moves particles for a renderer to draw. A play lasts <c>duration</c> seconds (then
/// starts again when <c>looping</c>): a burst at its start and a steady rate throughout. Each
/// particle flies from the emission shape at the start speed, falls with gravity, and changes size
/// and colour over its lifetime. Particles live in an array of <c>capacity</c> taken at the first
/// play (from those of destroyed effects when one of the size is free: effects made from
/// templates come and go many times a second); more are not emitted until some die. Draws come from the engine's seeded random source, so a run
/// repeats.
/// </summary>
public sealed class ParticleEffect : Component, IFrameStep
{
    /// <summary>Seconds one play lasts; effects made from templates are destroyed after it.</summary>
    [Authored, Positive] private float duration = 1f;

    [Authored] private bool looping;
    [Authored] private bool playOnStart = true;

    private bool started;
    private bool stoppedBeforeStart;

    /// <summary>Particles emitted at once when a play (or a loop of it) starts.</summary>
    [Authored, AtLeast(0)] private int burst;

    /// <summary>Particles emitted per second while playing.</summary>
    [Authored, AtLeast(0)] private float rate = 10f;

    [Authored, Positive] private float lifetime = 1f;
    [Authored] private float speed = 1f;
    [Authored, AtLeast(0)] private float size = 0.1f;

    /// <summary>Size factor over a particle's life (0 to 1); empty: the start size throughout.</summary>
    [Authored] private Curve sizeOverLifetime = Curve.Empty;

    [Authored] private Color color = Color.White;

    /// <summary>The colour a particle ends its life in; unset: its start colour, faded out.</summary>
    [Authored] private Color? endColor;

    /// <summary>Downward acceleration in units per second squared.</summary>
    [Authored] private float gravity;

    [Authored] private EmissionShape shape = EmissionShape.Point;
    [Authored, AtLeast(0)] private float radius;

    /// <summary>A cone's half angle in degrees.</summary>
    [Authored, Range(0, 180)] private float angle = 25f;

    [Authored, Range(0, AuthoredLimits.MaxItems)] private int capacity = 100;

    /// <summary>True: particles stay where they were emitted when the effect moves; false: they move with it.</summary>
    [Authored] private bool simulateInWorld;

    private Particle[] particles = [];
    private int count;
    private float elapsed;
    private float emissionDebt;

    public float Duration => duration;

    public bool Looping => looping;

    /// <summary>True while a play is emitting; particles already out live on after it ends.</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>True when <see cref="Particles"/> are in world space, false when in the effect's own space.</summary>
    public bool SimulatesInWorld => simulateInWorld;

    public int Capacity => Math.Max(capacity, 0);

    public int ParticleCount => count;

    /// <summary>The live particles, in no particular order; valid until the next frame.</summary>
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    /// <summary>Starts a play: the burst now, the rate from the next frame. Does nothing while already playing.</summary>
    public void Play()
    {
        if (IsPlaying)
            return;
        if (particles.Length != Capacity)
        {
            ParticleArrays.Return(particles);
            particles = ParticleArrays.Rent(Capacity);
            count = 0;
        }
        IsPlaying = true;
        elapsed = 0f;
        emissionDebt = 0f;
        Emit(burst);
    }

    /// <summary>
    /// Stops emitting; particles already out live out their lifetimes. Stopped before its start
    /// step, an effect that plays on start stays still (a building model that is not working).
    /// </summary>
    public void Stop()
    {
        IsPlaying = false;
        stoppedBeforeStart |= !started;
    }

    /// <summary>Removes every live particle at once.</summary>
    public void Clear() => count = 0;

    protected internal override void OnStart()
    {
        started = true;
        if (playOnStart && !stoppedBeforeStart)
            Play();
    }

    /// <summary>A destroyed effect draws nothing more: its array goes to the next effect of its size.</summary>
    protected internal override void OnDestroyed()
    {
        var array = particles;
        particles = [];
        count = 0;
        ParticleArrays.Return(array);
    }

    void IFrameStep.FrameStep()
    {
        var deltaTime = Clock.DeltaTime;
        Simulate(deltaTime);
        if (IsPlaying)
            Advance(deltaTime);
    }

    private void Advance(float deltaTime)
    {
        var remaining = deltaTime;
        while (true)
        {
            var untilEnd = duration - elapsed;
            if (remaining < untilEnd)
            {
                EmitOver(remaining);
                elapsed += remaining;
                return;
            }
            EmitOver(MathF.Max(untilEnd, 0f));
            if (!looping || duration <= 0f)
            {
                elapsed = MathF.Max(duration, 0f);
                IsPlaying = false;
                return;
            }
            remaining -= untilEnd;
            elapsed = 0f;
            Emit(burst);
        }
    }

    private void EmitOver(float seconds)
    {
        emissionDebt += rate * seconds;
        var whole = (int)emissionDebt;
        emissionDebt -= whole;
        Emit(whole);
    }

    private void Emit(int amount)
    {
        var random = Engine.Random;
        for (var i = 0; i < amount && count < particles.Length; i++)
        {
            EmissionSampling.Sample(shape, radius, angle, random, out var position, out var direction);
            if (simulateInWorld)
            {
                position = Transform.TransformPoint(position);
                direction = Transform.TransformDirection(direction);
            }
            particles[count++] = new Particle
            {
                Position = position,
                Velocity = direction * speed,
                Lifetime = lifetime,
                Size = SizeAt(0f),
                Color = color,
            };
        }
    }

    private void Simulate(float deltaTime)
    {
        if (count == 0)
            return;
        var fall = new Vector3(0f, -gravity * deltaTime, 0f);
        if (!simulateInWorld && gravity != 0f)
            fall = Transform.InverseTransformDirection(fall);
        var end = endColor ?? color.WithAlpha(0f);
        // Backwards, so that a dead particle can take the last one's place.
        for (var i = count - 1; i >= 0; i--)
        {
            ref var particle = ref particles[i];
            particle.Age += deltaTime;
            if (particle.Age >= particle.Lifetime)
            {
                particles[i] = particles[--count];
                continue;
            }
            particle.Velocity += fall;
            particle.Position += particle.Velocity * deltaTime;
            var progress = particle.Progress;
            particle.Size = SizeAt(progress);
            particle.Color = Color.Lerp(color, end, progress);
        }
    }

    private float SizeAt(float progress) => sizeOverLifetime.IsEmpty ? size : size * sizeOverLifetime.Evaluate(progress);
}

/// <summary>
/// Particle arrays of destroyed effects, by size, for the effects made next; a few hundred of each
/// size at most are kept. One set per thread: a scene runs on one thread.
/// </summary>
internal static class ParticleArrays
{
    private const int KeptPerSize = 256;

    [ThreadStatic] private static Dictionary<int, Stack<Particle[]>>? free;

    public static Particle[] Rent(int size)
    {
        if (size == 0)
            return [];
        return free is not null && free.TryGetValue(size, out var stack) && stack.Count > 0 ? stack.Pop() : new Particle[size];
    }

    public static void Return(Particle[] array)
    {
        if (array.Length == 0)
            return;
        free ??= [];
        if (!free.TryGetValue(array.Length, out var stack))
            free.Add(array.Length, stack = new Stack<Particle[]>());
        if (stack.Count < KeptPerSize)
            stack.Push(array);
    }
}
