using Lumvex.Engine.Rendering;

namespace Lumvex.Engine.UI;

/// <summary>How a UI particle is drawn: a soft round puff or a spinning strip of paper.</summary>
public enum ParticleShape { Puff, Confetti }

/// <summary>
/// A particle emitter on the canvas: a burst and a steady rate from the rect's centre, each particle flying out
/// within a cone, pulled by gravity, turning, growing or shrinking and fading over its life. <see cref="Play"/>
/// starts (or restarts) the emission, <see cref="Stop"/> ends it and clears the particles. The particle arrays
/// are made once, at the maximum count, so a running emitter allocates nothing.
/// </summary>
public sealed class UiParticles : Graphic
{
    public ParticleShape shape = ParticleShape.Puff;
    public int maxParticles = 64;
    /// <summary>Particles made at once when the emitter starts.</summary>
    public int burst = 16;
    /// <summary>Particles a second while it plays; 0 for a burst only.</summary>
    public float rate;
    /// <summary>Seconds the emitter makes particles for; 0 or less for as long as it plays.</summary>
    public float duration;
    public float lifeMin = 0.8f, lifeMax = 1.6f;
    public float speedMin = 80, speedMax = 240;
    /// <summary>The direction of the cone in degrees (90 is up) and its full width.</summary>
    public float direction = 90, spread = 360;
    /// <summary>Canvas units a second squared, downward when positive.</summary>
    public float gravity;
    public float sizeMin = 24, sizeMax = 56;
    /// <summary>Size at the end of a life as a share of the start size.</summary>
    public float endScale = 1.6f;
    /// <summary>Slows the flight: the share of speed lost each second.</summary>
    public float drag = 0.8f;
    public Color[] colors = [Color.White];
    public int seed = 1;
    public bool playOnEnable = true;

    float[] x = [], y = [], vx = [], vy = [], age = [], life = [], size = [], angle = [], spin = [];
    int[] tint = [];
    int count;
    float emitted, clock;
    Random random = new(1);

    public bool IsPlaying { get; private set; }
    public int ParticleCount => count;

    protected override void Awake()
    {
        RaycastTarget = false;
        Allocate();
    }

    void Allocate()
    {
        var n = Math.Max(1, maxParticles);
        if (x.Length == n) return;
        x = new float[n]; y = new float[n]; vx = new float[n]; vy = new float[n];
        age = new float[n]; life = new float[n]; size = new float[n]; angle = new float[n]; spin = new float[n];
        tint = new int[n];
        count = 0;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (playOnEnable) Play();
    }

    /// <summary>Starts the emission again from nothing.</summary>
    public void Play()
    {
        Allocate();
        random = new Random(seed);
        count = 0;
        clock = 0;
        emitted = 0;
        IsPlaying = true;
        for (var i = 0; i < burst; i++) Spawn();
    }

    /// <summary>Ends the emission and clears every particle.</summary>
    public void Stop()
    {
        IsPlaying = false;
        count = 0;
    }

    protected override void Update() => Step(Time.DeltaTime);

    /// <summary>Advances the particles by <paramref name="dt"/> seconds.</summary>
    public void Step(float dt)
    {
        if (dt <= 0) return;
        if (IsPlaying && rate > 0 && (duration <= 0 || clock < duration))
        {
            emitted += rate * dt;
            while (emitted >= 1)
            {
                emitted -= 1;
                Spawn();
            }
        }
        clock += dt;
        var slow = MathF.Max(0, 1 - drag * dt);
        for (var i = 0; i < count;)
        {
            age[i] += dt;
            if (age[i] >= life[i])
            {
                Remove(i);
                continue;
            }
            vy[i] -= gravity * dt;
            vx[i] *= slow;
            vy[i] *= slow;
            x[i] += vx[i] * dt;
            y[i] += vy[i] * dt;
            angle[i] += spin[i] * dt;
            i++;
        }
    }

    void Spawn()
    {
        if (count >= x.Length) return;
        var i = count++;
        var a = (direction + (Next() - 0.5f) * spread) * MathF.PI / 180;
        var speed = Lerp(speedMin, speedMax, Next());
        x[i] = 0;
        y[i] = 0;
        vx[i] = MathF.Cos(a) * speed;
        vy[i] = MathF.Sin(a) * speed;
        age[i] = 0;
        life[i] = Lerp(lifeMin, lifeMax, Next());
        size[i] = Lerp(sizeMin, sizeMax, Next());
        angle[i] = Next() * MathF.PI * 2;
        spin[i] = (Next() - 0.5f) * 12;
        tint[i] = colors.Length == 0 ? 0 : random.Next(colors.Length);
    }

    void Remove(int i)
    {
        var last = --count;
        x[i] = x[last]; y[i] = y[last]; vx[i] = vx[last]; vy[i] = vy[last]; age[i] = age[last];
        life[i] = life[last]; size[i] = size[last]; angle[i] = angle[last]; spin[i] = spin[last]; tint[i] = tint[last];
    }

    float Next() => (float)random.NextDouble();
    static float Lerp(float a, float b, float t) => a + (b - a) * t;

    protected internal override void OnDraw(UiDrawContext ctx)
    {
        if (count == 0) return;
        var m = Rect.ScreenMatrix();
        var centre = Rect.LocalRect.Center;
        var r = ctx.Renderer;
        for (var i = 0; i < count; i++)
        {
            var t = age[i] / life[i];
            var s = size[i] * (1 + (endScale - 1) * t);
            var c = colors.Length == 0 ? Color : colors[tint[i]];
            // Fades in over the first tenth of a life and out over the last half.
            var fade = MathF.Min(1, t * 10) * MathF.Min(1, (1 - t) * 2);
            var colour = ctx.Tint(c.WithAlpha(c.A * Color.A * fade));
            float hw, hh, radius;
            if (shape == ParticleShape.Confetti)
            {
                hw = s * 0.5f;
                hh = s * 0.22f * MathF.Abs(MathF.Cos(angle[i] * 0.7f)) + 1;
                radius = 2;
            }
            else
            {
                hw = hh = s * 0.5f;
                radius = hw;
            }
            var cos = MathF.Cos(angle[i]);
            var sin = MathF.Sin(angle[i]);
            var px = centre.X + x[i];
            var py = centre.Y + y[i];
            Vector2 P(float dx, float dy)
            {
                var v = Vector3.Transform(new Vector3(px + dx * cos - dy * sin, py + dx * sin + dy * cos, 0), m);
                return new Vector2(v.X, v.Y);
            }
            var quad = new Quad(P(-hw, -hh), P(-hw, hh), P(hw, hh), P(hw, -hh));
            r.DrawRoundedRect(quad, radius * ctx.ScaleFactor, colour, 0, shape == ParticleShape.Puff ? hw * ctx.ScaleFactor * 0.6f : 1);
        }
    }
}
