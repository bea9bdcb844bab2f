using Kolvex.Engine;

namespace Kolvex;

/// <summary>
/// Plays the clips of a clip player by id, or a random clip of a group picked by weight (a group of idle
/// clips where a rarer one plays now and then).
/// </summary>
public class SimpleAnimation : Base
{
    [Serializable]
    public class AnimationData
    {
        public string title = "";
        public string name = "";
        public AnimationClip? clip;
        public int id;
        public int group;
        public int chance = 1;
    }

    public enum Mode
    {
        StopPrevious = 0,
        DiscardNext = 1,
    }

    public ClipPlayer? target;
    public List<AnimationData> animations = new();
    [NotCopied] public List<AnimationData> groups = new(32);
    [NotCopied] public int lastGroup = -1;
    [NotCopied] public float animLength = -1f;
    [NotCopied] public AnimationState? CurrentState;
    [NotCopied] public int CurrentId = -1;

    private AnimationData? current;

    /// <summary>The randomness of the picks; the game's shared source unless a test sets its own.</summary>
    [NotCopied] public RandomSource? random;

    protected override void Awake()
    {
        base.Awake();
        target ??= GetComponent<ClipPlayer>();
        groups = new List<AnimationData>(32);
        lastGroup = -1;
        animLength = -1f;
        CurrentId = -1;
    }

    public AnimationState? Play(AnimationData anim)
    {
        CurrentId = anim.id;
        current = anim;
        if (!target.IsLive()) return null;
        target.Play(anim.name);
        CurrentState = target[anim.name];
        animLength = CurrentState?.Length ?? 0f;
        return CurrentState;
    }

    public AnimationState? PlayById(int id, bool justOnce = false)
    {
        if (justOnce && id == CurrentId) return CurrentState;
        for (int i = 0; i < animations.Count; i++)
        {
            if (animations[i].id != id) continue;
            lastGroup = -1;
            return Play(animations[i]);
        }
        return null;
    }

    public AnimationState? PlayRandom(int group, Mode mode = Mode.StopPrevious)
    {
        if (group != lastGroup)
        {
            lastGroup = group;
            groups.Clear();
            for (int i = 0; i < animations.Count; i++)
            {
                var a = animations[i];
                if (a.group != group) continue;
                for (int n = 0; n < a.chance; n++) groups.Add(a);
            }
        }
        else if (mode == Mode.DiscardNext && animLength > 0f)
        {
            return CurrentState;
        }

        if (groups.Count == 0) return CurrentState;
        int pick = random != null ? random.Range(0, groups.Count) : Rng.Range(0, groups.Count);
        var chosen = groups[pick];
        if (!ReferenceEquals(chosen, current)) return Play(chosen);
        // The clip already playing is not restarted; it only counts as fresh again.
        animLength = CurrentState?.Length ?? animLength;
        return CurrentState;
    }

    protected override void Update() => animLength -= Time.DeltaTime;

    public void Stop()
    {
        if (!target.IsLive() || !target.IsPlaying) return;
        target.Rewind();
        target.Stop();
        CurrentId = -1;
    }
}
