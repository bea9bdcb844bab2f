using Kolvex.Engine;

namespace Kolvex;

/// <summary>Plays a list of clips one after another, round and round, cross-fading from each to the next.</summary>
public class SequentialAnimation : Base
{
    [Serializable]
    public class AnimationData
    {
        public string name = "";
    }

    public ClipPlayer? target;
    public List<AnimationData> animations = new();
    [NotCopied] public int currIndex;
    [NotCopied] public AnimationState? currState;

    protected override void Awake()
    {
        base.Awake();
        target ??= GetComponent<ClipPlayer>();
    }

    protected override void Update()
    {
        if (!target.IsLive() || target.IsPlaying || animations.Count == 0) return;
        currIndex = (currIndex + 1) % animations.Count;
        var name = animations[currIndex].name;
        target.CrossFade(name, 0.1f);
        currState = target[name];
    }
}
