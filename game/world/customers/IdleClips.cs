using Kolvex;
using Kolvex.Engine;

/// <summary>
/// Keeps a waiting figure alive: every few seconds it asks its clips for a random idle of <see cref="group"/>,
/// picked by weight; a clip still playing is let finish.
/// </summary>
public sealed class IdleClips : Behaviour
{
    public SimpleAnimation? clips;
    public int group = 1;
    public float minGap = 2.5f;
    public float maxGap = 5f;

    private float wait;

    protected override void Awake() => clips ??= GetComponent<SimpleAnimation>();

    protected override void OnEnable() => wait = Rng.Range(0f, maxGap);

    protected override void Update()
    {
        wait -= Time.DeltaTime;
        if (wait > 0f || !clips.IsLive()) return;
        wait = Rng.Range(minGap, maxGap);
        clips.PlayRandom(group, SimpleAnimation.Mode.DiscardNext);
    }
}
