/*
 * Play fills the front of a particle array with random starting values, OnUpdate ages and moves
 * those entries, and Draw turns each into one rotated, tinted quad. All three share the count of
 * live particles, which Play sets, OnUpdate lowers as lives run out and Stop zeroes. Positions are
 * in world space from the moment of emission, so particles don't follow the object afterwards.
 */
using System.Numerics;
using Decant.Engine.Scenes;

namespace Decant.Engine.Rendering;

/// <summary>
/// A burst of sprites flying out from the object's position, slowing, falling and fading. The
/// particles live in a fixed pool made once, so playing allocates nothing.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    struct Particle { public Vector2 Pos, Vel; public float Age, Life, Size, Spin, Angle; public Color Color; }

    /// <summary>
    /// Only the first _alive entries count; anything beyond them is stale.
    /// </summary>
    Particle[] _pool;
    int _alive;

    public Sprite sprite;
    public int burstCount = 24;
    public float lifetime = 0.9f;
    public float lifetimeJitter = 0.3f;
    public Vector2 speedRange = new(2f, 5f);
    /// <summary>Emission cone around straight up, in degrees either side (180 = all round).</summary>
    public float spreadDegrees = 180f;
    public float gravity = -6f;
    public float drag = 1.5f;
    public Vector2 sizeRange = new(0.12f, 0.3f);
    /// <summary>
    /// Needs at least one entry when Play emits, since each particle picks one by index.
    /// </summary>
    public Color[] colors = { Color.White };
    /// <summary>Emission area: a box of this size around the object.</summary>
    public Vector2 emitBox;
    public bool useRealTime;
    /// <summary>Twinkles per second: each particle's size pulses (0: steady).</summary>
    public float twinkle;
    /// <summary>
    /// The fixed seed gives each new system the same sequence of bursts unless this is replaced.
    /// </summary>
    public Random random = new(7);

    public bool isPlaying => _alive > 0;

    /// <summary>
    /// Starts a burst at once, overwriting particles still in flight. The pool only grows, when
    /// burstCount has been raised beyond it.
    /// </summary>
    public void Play()
    {
        _pool ??= new Particle[Math.Max(1, burstCount)];
        if (_pool.Length < burstCount) _pool = new Particle[burstCount];
        var origin = transform.position;
        _alive = burstCount;
        for (int i = 0; i < burstCount; i++)
        {
            // 90° is straight up, so a spread of 30 gives angles from 60° to 120°.
            float a = (90f + ((float)random.NextDouble() * 2 - 1) * spreadDegrees) * MathF.PI / 180f;
            float sp = speedRange.X + (float)random.NextDouble() * (speedRange.Y - speedRange.X);
            var off = new Vector2(((float)random.NextDouble() - 0.5f) * emitBox.X, ((float)random.NextDouble() - 0.5f) * emitBox.Y);
            _pool[i] = new Particle
            {
                Pos = origin + off,
                Vel = new Vector2(MathF.Cos(a), MathF.Sin(a)) * sp,
                Life = MathF.Max(0.05f, lifetime + ((float)random.NextDouble() * 2 - 1) * lifetimeJitter),
                Size = sizeRange.X + (float)random.NextDouble() * (sizeRange.Y - sizeRange.X),
                Spin = ((float)random.NextDouble() * 2 - 1) * 360f,
                Color = colors[random.Next(colors.Length)],
            };
        }
    }

    public void Stop() => _alive = 0;

    protected internal override void OnUpdate()
    {
        if (_alive == 0) return;
        float dt = useRealTime ? time.unscaledDeltaTime : time.deltaTime;
        int live = 0;
        // Survivors are copied down over expired entries in order; live never passes i, so no
        // unread particle is overwritten.
        for (int i = 0; i < _alive; i++)
        {
            ref var p = ref _pool[i];
            p.Age += dt;
            if (p.Age >= p.Life) continue;
            // Clamped at zero so that a long frame stops a particle instead of reversing it.
            p.Vel *= MathF.Max(0, 1 - drag * dt);
            p.Vel.Y += gravity * dt;
            p.Pos += p.Vel * dt;
            p.Angle += p.Spin * dt;
            _pool[live++] = p;
        }
        _alive = live;
    }

    public override void Draw(RenderContext ctx)
    {
        if (_alive == 0 || sprite == null) return;
        var tex = sprite.texture.GetId(ctx.backend);
        var uv = sprite.uv;
        for (int i = 0; i < _alive; i++)
        {
            ref var p = ref _pool[i];
            float k = p.Age / p.Life;
            // Grows from nothing over the first 15% of life, then shrinks towards 60% of full
            // size.
            float size = p.Size * (k < 0.15f ? k / 0.15f : 1f - 0.4f * k);
            if (twinkle > 0f) size *= 0.35f + 0.65f * MathF.Abs(MathF.Sin((p.Age * twinkle + p.Spin * 0.01f) * MathF.PI));
            // Opaque until 60% of life, then fades linearly: at k = 0.8 alpha is 0.5.
            float alpha = k < 0.6f ? 1f : 1f - (k - 0.6f) / 0.4f;
            var half = size / 2;
            var r = Transform.Rotate(new Vector2(half, half), p.Angle);
            // A quarter turn of r, so one rotation yields all four corners.
            var r2 = new Vector2(-r.Y, r.X);
            var c = p.Color.WithAlpha(p.Color.Af * alpha);
            ctx.backend.DrawQuad(tex,
                ctx.WorldToScreen(p.Pos - r2), ctx.WorldToScreen(p.Pos + r), ctx.WorldToScreen(p.Pos + r2), ctx.WorldToScreen(p.Pos - r),
                uv, ctx.Tint(c.Multiply(color)));
        }
    }
}
