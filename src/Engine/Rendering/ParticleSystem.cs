using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// A small 2D particle emitter. Particles live in the object's local space, so they follow it; a
/// <see cref="ParticleRenderer"/> on the same object draws them. Runs on game time.
/// </summary>
public sealed class ParticleSystem : Component, UI.IUIUpdate
{
    private Particle[] _particles = [];
    private int _count;
    private float _emitDebt;
    private Random _random = new(1);
    private bool _warmed;

    private struct Particle
    {
        public Vector2 Position, Velocity;
        public float Age, Lifetime, Size, Spin, Rotation;
    }

    public bool Playing = true;

    /// <summary>Particles made per second.</summary>
    public float EmissionRate = 10;

    public int MaxParticles = 100;

    /// <summary>Lifetime range in seconds (min, max).</summary>
    public Vector2 Lifetime = new(1.5f, 3f);

    /// <summary>Speed range in local units per second.</summary>
    public Vector2 Speed = new(20, 60);

    /// <summary>Size range in local units.</summary>
    public Vector2 StartSize = new(8, 16);

    /// <summary>Size at the end of life, as a factor of the start size.</summary>
    public float EndSizeFactor = 1f;

    public Color StartColor = Color.White;
    public Color EndColor = new(1, 1, 1, 0);

    /// <summary>Acceleration in local units per second squared.</summary>
    public Vector2 Gravity;

    /// <summary>Size of the box, centred on the object, in which particles appear.</summary>
    public Vector2 EmitArea;

    /// <summary>Direction of travel in degrees (0 = right, 90 = up) and the spread around it.</summary>
    public float Direction = 90;
    public float Spread = 30;

    /// <summary>Spin range in degrees per second (symmetric around 0).</summary>
    public float MaxSpin;

    /// <summary>Starts as if it had already been running for one lifetime.</summary>
    public bool Prewarm = true;

    public int Seed = 1;

    public int ParticleCount => _count;

    /// <summary>The renderer that draws this system's particles (on the same object), or none.</summary>
    public ParticleRenderer? Renderer => Node.GetComponent<ParticleRenderer>();

    public void Play() => Playing = true;
    public void Stop() => Playing = false;
    public void Clear() { _count = 0; _emitDebt = 0; }

    protected override void OnCreate()
    {
        _particles = new Particle[Math.Max(1, MaxParticles)];
        _count = 0;
        _random = new Random(Seed);
        _warmed = false;
    }

    // Simulated in the UI pass of the draw phase, while its object is active.
    void UI.IUIUpdate.UIUpdate()
    {
        if (!Enabled) return;
        if (!_warmed)
        {
            _warmed = true;
            if (Prewarm)
                for (var t = 0f; t < Lifetime.Y; t += 1f / 30) Simulate(1f / 30);
        }
        Simulate(Time.DeltaTime);
    }

    /// <summary>Advances the system by a time step.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0) return;
        if (_particles.Length != Math.Max(1, MaxParticles)) Array.Resize(ref _particles, Math.Max(1, MaxParticles));
        for (var i = 0; i < _count;)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime) { _particles[i] = _particles[--_count]; continue; }
            p.Velocity += Gravity * dt;
            p.Position += p.Velocity * dt;
            p.Rotation += p.Spin * dt;
            i++;
        }
        if (!Playing) return;
        _emitDebt += EmissionRate * dt;
        while (_emitDebt >= 1f)
        {
            _emitDebt -= 1f;
            if (_count < _particles.Length) Emit(ref _particles[_count++]);
        }
    }

    private void Emit(ref Particle p)
    {
        var angle = (Direction + (Next() * 2 - 1) * Spread) * MathF.PI / 180f;
        var speed = Range(Speed);
        p.Position = new Vector2((Next() - 0.5f) * EmitArea.X, (Next() - 0.5f) * EmitArea.Y);
        p.Velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed;
        p.Age = 0;
        p.Lifetime = Math.Max(0.01f, Range(Lifetime));
        p.Size = Range(StartSize);
        p.Spin = (Next() * 2 - 1) * MaxSpin * MathF.PI / 180f;
        p.Rotation = Next() * MathF.PI * 2;
    }

    private float Next() => (float)_random.NextDouble();
    private float Range(Vector2 r) => r.X + (r.Y - r.X) * Next();

    /// <summary>Appends one quad per live particle, in screen pixels.</summary>
    internal void BuildQuads(QuadList into, Color tint)
    {
        var world = Node.WorldMatrix;
        for (var i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            var t = p.Age / p.Lifetime;
            var size = p.Size * (1 + (EndSizeFactor - 1) * t) * 0.5f;
            var c = Color.Lerp(StartColor, EndColor, t) * tint;
            var (s, co) = MathF.SinCos(p.Rotation);
            var ax = new Vector2(co, s) * size;
            var ay = new Vector2(-s, co) * size;
            ref var q = ref into.Add();
            q.TopLeft = ScreenSpace.LocalToScreen(world, p.Position.X - ax.X + ay.X, p.Position.Y - ax.Y + ay.Y);
            q.TopRight = ScreenSpace.LocalToScreen(world, p.Position.X + ax.X + ay.X, p.Position.Y + ax.Y + ay.Y);
            q.BottomRight = ScreenSpace.LocalToScreen(world, p.Position.X + ax.X - ay.X, p.Position.Y + ax.Y - ay.Y);
            q.BottomLeft = ScreenSpace.LocalToScreen(world, p.Position.X - ax.X - ay.X, p.Position.Y - ax.Y - ay.Y);
            q.Uv = Quad.FullUv;
            q.Top = q.Bottom = c;
        }
    }
}
