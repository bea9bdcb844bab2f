namespace Kolvex.Engine;

/// <summary>
/// What the drawing layer reads each frame: the live cameras, lights, shapes, lines, particle
/// emitters and 3D texts of a world. Components join while active and leave when deactivated or
/// destroyed. The system also advances particle emitters, so particles behave the same headless.
/// </summary>
public sealed class RenderRegistry : EngineSystem
{
    internal readonly List<Camera> cameras = new();
    internal readonly List<DirectionalLight> lights = new();
    internal readonly List<ShapeRenderer> shapes = new();
    internal readonly List<LineRenderer> lines = new();
    internal readonly List<ParticleEmitter> emitters = new();
    internal readonly List<TextMesh> texts = new();

    public IReadOnlyList<Camera> Cameras => cameras;
    public IReadOnlyList<DirectionalLight> Lights => lights;
    public IReadOnlyList<ShapeRenderer> Shapes => shapes;
    public IReadOnlyList<LineRenderer> Lines => lines;
    public IReadOnlyList<ParticleEmitter> Emitters => emitters;
    public IReadOnlyList<TextMesh> Texts => texts;

    /// <summary>The first active light, or null (the renderer then uses a default sun).</summary>
    public DirectionalLight? MainLight => lights.Count > 0 ? lights[0] : null;

    /// <summary>After the late updates: particles move here, once per frame, on game time.</summary>
    protected internal override void PostLateUpdate()
    {
        float dt = Time.DeltaTime;
        for (int i = 0; i < emitters.Count; i++)
            if (emitters[i].SimulatesItself) emitters[i].Simulate(dt);
    }

    internal static void Join<T>(Component c, List<T> list, bool active) where T : Component
    {
        // Found by reference: equality would take a destroyed component for any other destroyed one.
        if (active == c.inRenderRegistry) return;
        c.inRenderRegistry = active;
        if (active)
        {
            list.Add((T)c);
            return;
        }
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(list[i], c))
            {
                list.RemoveAt(i);
                return;
            }
        }
    }

    internal static RenderRegistry Of(Component c) => c.SceneObject.World.GetSystem<RenderRegistry>();
}
