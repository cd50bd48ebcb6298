/*
 * Keeps a pool of particles moving in world space and turns the living ones into quad commands.
 * Enabling the component registers it with the render system both for drawing and for simulation.
 * Play and Emit(int) fill free slots, Simulate emits, ages, moves and removes particles, and
 * Emit(Camera, DrawList) only reads the result, once per camera that draws it. These methods share
 * one array whose first _count slots are the living particles.
 */
using System.Numerics;
using Engine.Core;
using Engine.SceneGraph;

namespace Engine.Rendering;

/// <summary>Settings of a particle effect; each clone gets its own copy.</summary>
public sealed class ParticleSettings : ICloneableSetting
{
    /// <summary>Seconds the effect emits for after <see cref="ParticleEffect.Play"/>.</summary>
    public float Duration { get; set; } = 0.5f;
    public bool Loop { get; set; }
    /// <summary>Particles emitted at once when the effect starts.</summary>
    public int Burst { get; set; } = 12;
    /// <summary>Particles per second while the effect runs.</summary>
    public float Rate { get; set; }
    public float Lifetime { get; set; } = 0.6f;
    public float SpeedMin { get; set; } = 1f;
    public float SpeedMax { get; set; } = 3f;
    public float SizeMin { get; set; } = 0.06f;
    public float SizeMax { get; set; } = 0.14f;
    /// <summary>Size at the end of a particle's life as a fraction of its start size.</summary>
    public float EndSize { get; set; } = 0.2f;
    public Color StartColor { get; set; } = Color.White;
    /// <summary>
    /// Has no effect while Palette holds colours: those particles keep their own colour and only
    /// fade out.
    /// </summary>
    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);
    /// <summary>Several colours to pick from per particle (confetti); empty uses <see cref="StartColor"/>.</summary>
    public Color[] Palette { get; set; } = [];
    public Vector2 Gravity { get; set; } = new(0, -4f);
    /// <summary>Radius of the disc particles start in, in world units.</summary>
    public float Radius { get; set; }
    /// <summary>Emission cone around +y in degrees; 360 emits in every direction.</summary>
    public float Spread { get; set; } = 360f;
    public ShapeKind Shape { get; set; } = ShapeKind.Circle;
    /// <summary>
    /// Read only when the particle array is allocated, so a later change does not resize it; values
    /// below 1 still give one slot.
    /// </summary>
    public int MaxParticles { get; set; } = 256;
    public bool PlayOnAwake { get; set; }
    public int Seed { get; set; } = 1;

    /// <summary>
    /// The copy is shallow: clones share the Palette array until one of them is assigned another.
    /// </summary>
    public object CloneSetting() => MemberwiseClone();
}

/// <summary>A simple deterministic particle system simulated in world space in the effects phase.</summary>
public sealed class ParticleEffect : Renderer2D
{
    private struct Particle
    {
        public Vector2 Position, Velocity;
        public float Age, Life, Size, Spin;
        public Color Color;
    }

    private Particle[] _particles = [];
    private int _count;
    private float _elapsed;
    /// <summary>
    /// Fraction of a particle owed by Rate, carried to the next step so that low rates still emit
    /// at short frame times.
    /// </summary>
    private float _emitDebt;
    private Random _random = new(1);

    [field: Serialized] public ParticleSettings Settings { get; set; } = new();

    public bool IsEmitting { get; private set; }

    /// <summary>Emitting, or particles still alive.</summary>
    public bool IsPlaying => IsEmitting || _count > 0;

    public int ParticleCount => _count;

    protected internal override void Awake()
    {
        _random = new Random(Settings.Seed);
        _particles = new Particle[Math.Max(1, Settings.MaxParticles)];
        if (Settings.PlayOnAwake) Play();
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        // The base call only gets the effect drawn; this registration is what makes Simulate run.
        World.Rendering.AddEffect(this);
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        // Living particles stay in the array without ageing, and carry on from there when the
        // effect is enabled again.
        World.Rendering.RemoveEffect(this);
    }

    /// <summary>
    /// Restarts the clock without removing living particles, so a repeated call adds another burst
    /// to them.
    /// </summary>
    public void Play()
    {
        IsEmitting = true;
        _elapsed = 0;
        _emitDebt = 0;
        Emit(Settings.Burst);
    }

    /// <summary>Stops emitting; with <paramref name="clear"/> the living particles vanish too.</summary>
    public void Stop(bool clear = false)
    {
        IsEmitting = false;
        if (clear) _count = 0;
    }

    public void Emit(int count)
    {
        if (_particles.Length == 0) _particles = new Particle[Math.Max(1, Settings.MaxParticles)];
        var s = Settings;
        var origin = Transform.Position;
        // A full array ends the loop early: the remaining particles are dropped, not queued.
        for (int i = 0; i < count && _count < _particles.Length; i++)
        {
            // Spread is centred on straight up: 60 gives angles from 60 to 120 degrees.
            float angle = (90f + ((float)_random.NextDouble() - 0.5f) * s.Spread) * MathF.PI / 180f;
            var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            float speed = Lerp(s.SpeedMin, s.SpeedMax, (float)_random.NextDouble());
            // The square root spreads the starting points evenly over the disc; a plain random
            // radius would crowd them at the centre.
            float r = s.Radius * MathF.Sqrt((float)_random.NextDouble());
            float a2 = (float)_random.NextDouble() * MathF.Tau;
            // The order of the random draws is part of the result: adding or moving one changes
            // the whole sequence a seed gives. Life falls between 70% and 100% of Lifetime, so a
            // burst does not vanish all at once.
            _particles[_count++] = new Particle
            {
                Position = new Vector2(origin.X, origin.Y) + new Vector2(MathF.Cos(a2), MathF.Sin(a2)) * r,
                Velocity = dir * speed,
                Life = s.Lifetime * Lerp(0.7f, 1f, (float)_random.NextDouble()),
                Size = Lerp(s.SizeMin, s.SizeMax, (float)_random.NextDouble()),
                Spin = ((float)_random.NextDouble() - 0.5f) * 720f,
                Color = s.Palette.Length > 0 ? s.Palette[_random.Next(s.Palette.Length)] : s.StartColor,
            };
        }
    }

    internal void Simulate(float dt)
    {
        var s = Settings;
        if (IsEmitting)
        {
            _elapsed += dt;
            if (s.Rate > 0)
            {
                _emitDebt += s.Rate * dt;
                // With Rate 20 and steps of 0.02 s the debt grows by 0.4: the third step reaches
                // 1.2, emits one and keeps 0.2.
                int n = (int)_emitDebt;
                _emitDebt -= n;
                Emit(n);
            }
            if (_elapsed >= s.Duration)
            {
                if (s.Loop) { _elapsed = 0; Emit(s.Burst); }
                else IsEmitting = false;
            }
        }
        // Survivors are packed to the front in their old order. The write index never passes the
        // read index, so no unread particle is overwritten.
        int w = 0;
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Life) continue;
            p.Velocity += s.Gravity * dt;
            p.Position += p.Velocity * dt;
            _particles[w++] = p;
        }
        _count = w;
    }

    internal override void Emit(Camera camera, DrawList list)
    {
        var s = Settings;
        float ppu = camera.PixelsPerUnit;
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            float t = p.Age / p.Life;
            float size = p.Size * Lerp(1f, s.EndSize, t) * ppu;
            // Palette colours fade by the square of age, so at half life 75% of the alpha is left.
            var color = s.Palette.Length > 0 ? p.Color.WithAlpha(p.Color.A * (1f - t * t)) : Color.Lerp(p.Color, s.EndColor, t);
            // The reference points into the list's array, which a later Add may replace, so the
            // command is filled in before the next one is added.
            ref var c = ref list.Add(DrawKind.Quad);
            c.Center = camera.WorldToDraw(new Vector3(p.Position, 0));
            c.Size = new Vector2(size, size * (s.Shape == ShapeKind.Rectangle ? 0.6f : 1f));
            c.Rotation = p.Spin * p.Age;
            c.Shape = s.Shape;
            c.Color = color;
            c.Source2 = this;
        }
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
