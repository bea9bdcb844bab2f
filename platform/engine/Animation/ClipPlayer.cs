using System.Numerics;

namespace Kolvex.Engine;

/// <summary>
/// Plays named clips on an object's parts: <see cref="Play"/> one at a time, or <see cref="CrossFade"/>
/// from what plays to another. A clip's curves are offsets from the pose each part had when the player
/// first moved it, so a clip layered on an authored figure never drifts, and a stopped player leaves
/// every part exactly at rest. Advances on game time, during the updates.
/// </summary>
public sealed class ClipPlayer : Behaviour
{
    public List<AnimationClip> clips = new();
    /// <summary>Clip played when the object starts; none when empty.</summary>
    public string playOnStart = "";

    private sealed class Bound(Transform transform)
    {
        public readonly Transform Transform = transform;
        public readonly Vector3 RestPosition = transform.LocalPosition, RestScale = transform.LocalScale;
        public readonly Quaternion RestRotation = transform.LocalRotation;
        public Vector3 Position, Rotation, Scale;
        public bool Moved;
    }

    private Dictionary<string, AnimationState> states = new(StringComparer.Ordinal);
    private Dictionary<string, Bound?> bound = new(StringComparer.Ordinal);
    private readonly List<Bound> touched = new();

    protected internal override void OnCloned(Component original)
    {
        states = new(StringComparer.Ordinal);
        bound = new(StringComparer.Ordinal);
    }

    /// <summary>Whether any clip is playing.</summary>
    public bool IsPlaying
    {
        get
        {
            foreach (var s in states.Values) if (s.Enabled) return true;
            return false;
        }
    }

    public bool IsPlayingClip(string name) => this[name] is { Enabled: true };

    /// <summary>The state of the clip named <paramref name="name"/>, or none.</summary>
    public AnimationState? this[string name]
    {
        get
        {
            if (states.TryGetValue(name, out var s)) return s;
            for (int i = 0; i < clips.Count; i++)
            {
                if (clips[i] == null || clips[i].name != name) continue;
                s = new AnimationState(clips[i]);
                states[name] = s;
                return s;
            }
            return null;
        }
    }

    protected override void Start()
    {
        if (!string.IsNullOrEmpty(playOnStart)) Play(playOnStart);
    }

    /// <summary>Plays the clip from its start at full weight and stops every other; false when there is none of that name.</summary>
    public bool Play(string name)
    {
        var s = this[name];
        if (s == null) return false;
        foreach (var o in states.Values)
            if (!ReferenceEquals(o, s)) Halt(o);
        s.Time = 0f;
        s.Enabled = true;
        s.Weight = s.targetWeight = 1f;
        s.fadeSpeed = 0f;
        return true;
    }

    /// <summary>Fades the clip in over <paramref name="fadeLength"/> seconds while the others fade out (and stop).</summary>
    public bool CrossFade(string name, float fadeLength = 0.3f)
    {
        var s = this[name];
        if (s == null) return false;
        if (fadeLength <= 0f) return Play(name);
        float speed = 1f / fadeLength;
        if (!s.Enabled) { s.Time = 0f; s.Weight = 0f; }
        s.Enabled = true;
        s.targetWeight = 1f;
        s.fadeSpeed = speed;
        foreach (var o in states.Values)
        {
            if (ReferenceEquals(o, s) || !o.Enabled) continue;
            o.targetWeight = 0f;
            o.fadeSpeed = speed;
        }
        return true;
    }

    /// <summary>Stops every clip; the parts go back to rest.</summary>
    public void Stop()
    {
        foreach (var s in states.Values) Halt(s);
    }

    /// <summary>Puts every clip back to its start.</summary>
    public void Rewind()
    {
        foreach (var s in states.Values) s.Time = 0f;
    }

    private static void Halt(AnimationState s)
    {
        s.Enabled = false;
        s.Time = 0f;
        s.Weight = s.targetWeight = 0f;
    }

    protected override void Update() => Advance(Time.DeltaTime);

    /// <summary>Moves every playing clip on by <paramref name="dt"/> seconds and poses the parts.</summary>
    public void Advance(float dt)
    {
        foreach (var s in states.Values)
        {
            if (!s.Enabled) continue;
            s.Time += dt * s.Speed;
            if (s.Time >= s.Length)
            {
                switch (s.Clip.wrap)
                {
                    case ClipWrap.Loop: s.Time %= s.Length; break;
                    case ClipWrap.ClampForever: s.Time = s.Length; break;
                    default: Halt(s); continue;
                }
            }
            if (s.fadeSpeed > 0f)
            {
                s.Weight = s.Weight < s.targetWeight
                    ? MathF.Min(s.targetWeight, s.Weight + s.fadeSpeed * dt)
                    : MathF.Max(s.targetWeight, s.Weight - s.fadeSpeed * dt);
                if (s.Weight == s.targetWeight) s.fadeSpeed = 0f;
                if (s.Weight <= 0f && s.targetWeight <= 0f) Halt(s);
            }
        }
        Pose();
    }

    private void Pose()
    {
        for (int i = 0; i < touched.Count; i++)
        {
            var b = touched[i];
            b.Position = b.Rotation = Vector3.Zero;
            b.Scale = Vector3.Zero;
        }
        foreach (var s in states.Values)
        {
            if (!s.Enabled || s.Weight <= 0f) continue;
            var curves = s.Clip.curves;
            for (int c = 0; c < curves.Count; c++)
            {
                var cc = curves[c];
                if (cc?.curve == null) continue;
                var b = Bind(cc.path);
                if (b == null) continue;
                float v = cc.curve.Evaluate(s.Time) * s.Weight;
                int axis = (int)cc.property % 3;
                switch ((int)cc.property / 3)
                {
                    case 0: b.Position = With(b.Position, axis, v); break;
                    case 1: b.Rotation = With(b.Rotation, axis, v); break;
                    default: b.Scale = With(b.Scale, axis, v); break;
                }
                b.Moved = true;
            }
        }
        for (int i = touched.Count - 1; i >= 0; i--)
        {
            var b = touched[i];
            // A part no clip moves any more is put back at rest once, then left to others.
            if (b.Transform.IsLive())
            {
                b.Transform.LocalPosition = b.RestPosition + b.Position;
                b.Transform.LocalRotation = b.RestRotation * Euler.ToQuaternion(b.Rotation);
                b.Transform.LocalScale = b.RestScale + b.Scale;
            }
            if (!b.Moved) touched.RemoveAt(i);
            b.Moved = false;
        }
    }

    private static Vector3 With(Vector3 v, int axis, float add)
    {
        if (axis == 0) v.X += add; else if (axis == 1) v.Y += add; else v.Z += add;
        return v;
    }

    private Bound? Bind(string path)
    {
        if (bound.TryGetValue(path ?? "", out var b))
        {
            if (b != null && !touched.Contains(b)) touched.Add(b);
            return b;
        }
        var t = string.IsNullOrEmpty(path) ? Transform : Transform.Find(path);
        b = t == null ? null : new Bound(t);
        bound[path ?? ""] = b;
        if (b != null) touched.Add(b);
        return b;
    }
}
