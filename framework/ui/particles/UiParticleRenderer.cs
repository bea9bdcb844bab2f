/*
 * Keeps the live particles in one list and turns it into quads in two steps per frame. Update ages
 * the particles, compacts the list, sets dirty and raises the events; OnWillRender then sees dirty
 * and calls Rebuild, which runs Move on a copy of each particle, stores it back and appends four
 * vertices. Because Rebuild also advances positions, a second call in the same frame moves the
 * particles twice. The over-life curves are read at the particle's age, with its own noise as the
 * random input.
 */
using System.Numerics;
using Kolvex.Engine;

namespace Kolvex;

/// <summary>
/// A UI graphic that simulates and draws a list of particles as textured quads, so particles sort, mask and
/// scale with the rest of the UI. Particles age on unscaled time; motion is integrated while the quads are built.
/// </summary>
public class UiParticleRenderer : MeshGraphic
{
    public enum MovementMode
    {
        Free = 0,
        GotoEnd = 1,
    }

    public struct Particle
    {
        public float lifetime;
        /// <summary>
        /// Share of the lifetime, not seconds: with a lifetime of 2, a step of 0.1 s adds 0.05.
        /// </summary>
        public float age;
        public float size;
        /// <summary>
        /// Radians, unlike rotateOverLife, which gives degrees.
        /// </summary>
        public float roation;
        public Color color;
        public Vector3 startPoint;
        public Vector3 endPoint;
        public Vector3 startSpeed;
        public Vector3 position;
        /// <summary>
        /// Smoothed displacement per rebuild, used to find the sideways direction for noise;
        /// startSpeed is what drives the motion.
        /// </summary>
        public Vector3 velocity;
        /// <summary>
        /// Drawn once at birth so that a particle keeps its place between the curve bounds: X for
        /// size, Y for rotation, Z for colour, W for motion.
        /// </summary>
        public Vector4 noise;
        public MovementMode movementMode;
    }

    public Sprite? sprite;
    /// <summary>
    /// Half extents at size 1, so X = 10 makes a quad 20 wide; an axis at 0 or less takes half the
    /// graphic's rectangle.
    /// </summary>
    public Vector2 spriteSize;
    public MinMaxGradient colorOverLife = new(Color.White);
    public MinMaxCurve sizeOverLife = new(1f);
    public MinMaxCurve rotateOverLife = new(0f);
    public MinMaxCurve velocityOverLife = new(1f);
    public MinMaxCurve windOverLife = new(0f);
    public MinMaxCurve gravityOverLife = new(0f);
    public MinMaxCurve noiseAmplitude = new(1f, AnimationCurve.Constant(0f, 1f, 0f));
    public MinMaxCurve noiseFrequency = new(0f);
    public MinMaxCurve destinationFactor = new(1f, AnimationCurve.Constant(0f, 1f, 0f));
    public readonly List<Particle> particles = new(128);
    public PersistentEvent OnParticleDead = new();
    public PersistentEvent OnFinished = new();

    private readonly List<UiVertex> vertices = new(512);
    private bool dirty;

    /// <summary>The quads to draw, four corners each (bottom-left, top-left, top-right, bottom-right).</summary>
    public override IReadOnlyList<UiVertex> Vertices => vertices;

    /// <summary>The texture of every quad; null draws plain white.</summary>
    public override Texture? MainTexture => sprite?.Texture;

    /// <summary>Adds a particle that flies freely from <paramref name="startPoint"/>.</summary>
    public void Add(float lifetime, float size, float rotation, Color color, Vector3 startPoint, Vector3 velocity)
        => particles.Add(Create(lifetime, size, rotation, color, startPoint, velocity));

    /// <summary>Adds a particle pulled from <paramref name="startPoint"/> towards <paramref name="endPoint"/> by the destination factor.</summary>
    public void Add(float lifetime, float size, float rotation, Color color, Vector3 startPoint, Vector3 velocity, Vector3 endPoint)
    {
        var p = Create(lifetime, size, rotation, color, startPoint, velocity);
        p.startPoint = startPoint;
        p.endPoint = endPoint;
        p.movementMode = MovementMode.GotoEnd;
        particles.Add(p);
    }

    /// <summary>Removes every particle at once, without raising events, and redraws.</summary>
    public void Clear()
    {
        particles.Clear();
        // Update returns early on an empty list and would not request a rebuild, so the vertices
        // are emptied here directly.
        vertices.Clear();
        dirty = false;
    }

    private static Particle Create(float lifetime, float size, float rotation, Color color, Vector3 start, Vector3 velocity) => new()
    {
        lifetime = lifetime,
        size = size,
        roation = rotation,
        color = color,
        position = new Vector3(start.X, start.Y, 0f),
        startSpeed = new Vector3(velocity.X, velocity.Y, 0f),
        noise = new Vector4(Rng.Value, Rng.Value, Rng.Value, Rng.Value),
        movementMode = MovementMode.Free,
    };

    protected override void Update()
    {
        if (particles.Count == 0) return;
        float dt = Time.UnscaledDeltaTime;
        int kept = 0, dead = 0;
        for (int i = 0; i < particles.Count; i++)
        {
            var p = particles[i];
            // A particle without a life dies in its first frame, even in a frame of no time.
            p.age = p.lifetime > 0f ? p.age + dt / p.lifetime : float.PositiveInfinity;
            if (p.age > 1f)
            {
                dead++;
                continue;
            }
            // kept cannot pass i, so survivors slide down over dead entries without overwriting
            // unread ones, and their order holds.
            particles[kept++] = p;
        }
        if (kept < particles.Count) particles.RemoveRange(kept, particles.Count - kept);
        dirty = true;

        // Handlers run after the list is settled, so one that adds particles cannot disturb the pass.
        for (int i = 0; i < dead; i++) OnParticleDead.Invoke();
        // Tested after the handlers, so a handler that adds a particle holds OnFinished back.
        if (dead > 0 && particles.Count == 0) OnFinished.Invoke();
    }

    protected override void OnWillRender()
    {
        if (dirty) Rebuild();
    }

    /// <summary>Moves every particle one frame and rebuilds the quads.</summary>
    public void Rebuild()
    {
        dirty = false;
        vertices.Clear();
        if (particles.Count == 0) return;

        var rect = RectTransform.Rect;
        float baseHalfW = spriteSize.X > 0f ? spriteSize.X : rect.Width * 0.5f;
        float baseHalfH = spriteSize.Y > 0f ? spriteSize.Y : rect.Height * 0.5f;
        GetUv(out var uvMin, out var uvMax);
        var tint = Color;
        float u = Time.UnscaledDeltaTime;
        // Uses game time, so at a time scale of 0 the velocity estimate freezes while positions go
        // on moving; 0.02 s gives 0.04.
        float k = Mathf.Clamp01(2f * Time.DeltaTime);

        for (int i = 0; i < particles.Count; i++)
        {
            var p = particles[i];
            Vector3 drawn = Move(ref p, u, k);
            // Particle is a struct, so the moved copy has to be written back or the motion is
            // lost.
            particles[i] = p;
            if (p.age < 0f || p.age > 1f) continue;

            float scale = p.size * sizeOverLife.Evaluate(p.age, p.noise.X);
            float hw = baseHalfW * scale, hh = baseHalfH * scale;
            float angle = p.roation + rotateOverLife.Evaluate(p.age, p.noise.Y) * Mathf.Deg2Rad;
            var c = colorOverLife.Evaluate(p.age, p.noise.Z) * p.color * tint;
            byte r = ToByte(c.R), g = ToByte(c.G), b = ToByte(c.B), a = ToByte(c.A);
            float cos = MathF.Cos(angle), sin = MathF.Sin(angle);

            vertices.Add(new UiVertex(Corner(drawn, -hw, -hh, cos, sin), uvMin, r, g, b, a));
            vertices.Add(new UiVertex(Corner(drawn, -hw, hh, cos, sin), new Vector2(uvMin.X, uvMax.Y), r, g, b, a));
            vertices.Add(new UiVertex(Corner(drawn, hw, hh, cos, sin), uvMax, r, g, b, a));
            vertices.Add(new UiVertex(Corner(drawn, hw, -hh, cos, sin), new Vector2(uvMax.X, uvMin.Y), r, g, b, a));
        }
    }

    private Vector3 Move(ref Particle p, float u, float k)
    {
        float r = p.noise.W;
        var old = p.position;
        p.position += p.startSpeed * (u * velocityOverLife.Evaluate(p.age, r));
        // Wind and gravity act as speeds, not accelerations: a value of 1 moves 10 units per
        // second, and positive gravity moves up.
        p.position.X += u * windOverLife.Evaluate(p.age, r) * 10f;
        p.position.Y += u * gravityOverLife.Evaluate(p.age, r) * 10f;

        var drawn = p.position;
        if (p.movementMode == MovementMode.GotoEnd)
        {
            // At 0 the free position is drawn, at 1 the end point. On one axis with start 0, end
            // 100, free position 20 and c = 0.5, target is 50 and drawn is 35. p.position itself
            // stays unpulled.
            float c = Mathf.Clamp01(destinationFactor.Evaluate(p.age, r));
            var target = new Vector3(p.startPoint.X + (p.endPoint.X - p.startPoint.X) * c,
                p.startPoint.Y + (p.endPoint.Y - p.startPoint.Y) * c, 0f);
            drawn = p.position + (target - p.position) * c;
        }

        p.velocity += (drawn - old - p.velocity) * k;

        float amplitude = noiseAmplitude.Evaluate(p.age, r);
        float frequency = noiseFrequency.Evaluate(p.age, r);
        float n = Noise.Perlin(frequency * p.age, r * 10f);
        float speed = new Vector2(p.velocity.X, p.velocity.Y).Length();
        if (speed >= 0.00001f && amplitude != 0f)
        {
            // Unit vector at right angles to the velocity: (3, 4) has speed 5 and gives (-0.8,
            // 0.6). The offset goes into drawn alone, so the wobble does not build up in
            // p.position; n = 0.5 means no offset.
            var side = new Vector3(-p.velocity.Y / speed, p.velocity.X / speed, 0f);
            drawn += side * (amplitude * speed * (2f * n - 1f) * 10f);
        }
        return drawn;
    }

    private static Vector3 Corner(Vector3 centre, float x, float y, float cos, float sin)
        => new(centre.X + x * cos - y * sin, centre.Y + x * sin + y * cos, centre.Z);

    private void GetUv(out Vector2 min, out Vector2 max)
    {
        // Without a sprite or a usable texture size the whole 0 to 1 range is used, which also
        // avoids dividing by zero.
        if (sprite == null || sprite.Texture.Width <= 0 || sprite.Texture.Height <= 0)
        {
            min = Vector2.Zero;
            max = Vector2.One;
            return;
        }
        var tex = sprite.Texture;
        var r = sprite.Rect;
        // Converts pixels to a share of the texture: x = 64 in a 256 wide texture gives 0.25.
        min = new Vector2(r.X / tex.Width, r.Y / tex.Height);
        max = new Vector2(r.XMax / tex.Width, r.YMax / tex.Height);
    }

    private static byte ToByte(float v) => (byte)MathF.Round(Mathf.Clamp01(v) * 255f);
}
