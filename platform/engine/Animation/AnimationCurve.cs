namespace Kolvex.Engine;

/// <summary>
/// A float curve over time: keys joined by cubic Hermite segments shaped by each key's tangents,
/// continued before the first and after the last key by the wrap modes.
/// </summary>
public sealed class AnimationCurve
{
    private Keyframe[] keys;

    public AnimationCurve() => keys = [];

    public AnimationCurve(params Keyframe[] keys)
    {
        this.keys = (Keyframe[])keys.Clone();
        SortKeys(this.keys);
    }

    /// <summary>Wrap mode for times before the first key.</summary>
    public WrapMode PreWrapMode { get; set; } = WrapMode.Clamp;

    /// <summary>Wrap mode for times after the last key.</summary>
    public WrapMode PostWrapMode { get; set; } = WrapMode.Clamp;

    /// <summary>A copy of the keys in time order; assigning sorts a copy of the given keys.</summary>
    public Keyframe[] Keys
    {
        get => (Keyframe[])keys.Clone();
        set
        {
            var copy = (Keyframe[])(value ?? []).Clone();
            SortKeys(copy);
            keys = copy;
        }
    }

    public int Length => keys.Length;

    public Keyframe this[int index] => keys[index];

    /// <summary>Time of the first key; 0 without keys.</summary>
    public float StartTime => keys.Length == 0 ? 0f : keys[0].Time;

    /// <summary>Time of the last key; 0 without keys.</summary>
    public float EndTime => keys.Length == 0 ? 0f : keys[^1].Time;

    /// <summary>A straight line from (t0, v0) to (t1, v1).</summary>
    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd) return new AnimationCurve(new Keyframe(timeStart, valueStart));
        float slope = (valueEnd - valueStart) / (timeEnd - timeStart);
        return new AnimationCurve(new Keyframe(timeStart, valueStart, 0f, slope), new Keyframe(timeEnd, valueEnd, slope, 0f));
    }

    /// <summary>An S-shaped ease from (t0, v0) to (t1, v1): both ends have flat tangents.</summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd) return new AnimationCurve(new Keyframe(timeStart, valueStart));
        return new AnimationCurve(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));
    }

    /// <summary>A flat curve holding <paramref name="value"/> from t0 to t1.</summary>
    public static AnimationCurve Constant(float timeStart, float timeEnd, float value)
        => new(new Keyframe(timeStart, value), new Keyframe(timeEnd, value));

    /// <summary>Adds a key and returns its index in time order.</summary>
    public int AddKey(Keyframe key)
    {
        var grown = new Keyframe[keys.Length + 1];
        int at = 0;
        while (at < keys.Length && keys[at].Time <= key.Time) at++;
        Array.Copy(keys, 0, grown, 0, at);
        grown[at] = key;
        Array.Copy(keys, at, grown, at + 1, keys.Length - at);
        keys = grown;
        return at;
    }

    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    /// <summary>Replaces the key at <paramref name="index"/> and returns its new index in time order.</summary>
    public int MoveKey(int index, Keyframe key)
    {
        RemoveKey(index);
        return AddKey(key);
    }

    public void RemoveKey(int index)
    {
        if ((uint)index >= (uint)keys.Length) throw new ArgumentOutOfRangeException(nameof(index));
        var shrunk = new Keyframe[keys.Length - 1];
        Array.Copy(keys, 0, shrunk, 0, index);
        Array.Copy(keys, index + 1, shrunk, index, keys.Length - index - 1);
        keys = shrunk;
    }

    /// <summary>The curve's value at <paramref name="time"/>; 0 without keys. Does not allocate.</summary>
    public float Evaluate(float time)
    {
        var k = keys;
        int n = k.Length;
        if (n == 0) return 0f;
        if (n == 1 || float.IsNaN(time)) return k[0].Value;

        float first = k[0].Time, last = k[n - 1].Time;
        float span = last - first;
        if (time < first || time > last)
        {
            var mode = time < first ? PreWrapMode : PostWrapMode;
            if (mode == WrapMode.Clamp || span <= 0f || float.IsInfinity(time))
                return time < first ? k[0].Value : k[n - 1].Value;
            float local = time - first;
            local = mode == WrapMode.Loop ? Mathf.Repeat(local, span) : Mathf.PingPong(local, span);
            time = first + local;
        }

        // Last segment whose start is at or before the time.
        int lo = 0, hi = n - 2;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) >> 1;
            if (k[mid].Time <= time) lo = mid; else hi = mid - 1;
        }
        return Hermite(k[lo], k[lo + 1], time);
    }

    private static float Hermite(in Keyframe a, in Keyframe b, float time)
    {
        float dt = b.Time - a.Time;
        if (dt <= 0f) return b.Value;
        if (float.IsInfinity(a.OutTangent) || float.IsInfinity(b.InTangent)) return time < b.Time ? a.Value : b.Value;
        float s = (time - a.Time) / dt;
        float s2 = s * s, s3 = s2 * s;
        float h00 = 2f * s3 - 3f * s2 + 1f;
        float h10 = s3 - 2f * s2 + s;
        float h01 = -2f * s3 + 3f * s2;
        float h11 = s3 - s2;
        return h00 * a.Value + h10 * dt * a.OutTangent + h01 * b.Value + h11 * dt * b.InTangent;
    }

    /// <summary>A deep copy (copies of objects must not share one curve).</summary>
    public AnimationCurve Clone() => new() { keys = (Keyframe[])keys.Clone(), PreWrapMode = PreWrapMode, PostWrapMode = PostWrapMode };

    // Insertion sort: stable, so keys given at equal times keep their order.
    private static void SortKeys(Keyframe[] k)
    {
        for (int i = 1; i < k.Length; i++)
        {
            var key = k[i];
            int j = i - 1;
            while (j >= 0 && k[j].Time > key.Time) { k[j + 1] = k[j]; j--; }
            k[j + 1] = key;
        }
    }
}
