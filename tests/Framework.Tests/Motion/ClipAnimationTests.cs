/*
 * Tests clip playback at three levels. ClipPlayer moves child parts by curves and puts them back
 * at the end; SimpleAnimation chooses clips by id or by weighted chance within a group;
 * SequentialAnimation steps through a list as clips end. The helpers build a one-armed figure,
 * clips that lift the arm, and records whose names must match the clip names.
 */
using System.Numerics;
using Kolvex;
using Kolvex.Engine;

namespace Framework.Tests.Motion;

public class ClipAnimationTests
{
    /// <summary>
    /// The curve goes from 0 up to the peak at half the length and back to 0. It is an offset from
    /// rest: an arm resting at y = 1 reaches 2 with the default peak.
    /// </summary>
    private static AnimationClip Clip(string name, float length, string path = "Arm", float peak = 1f)
        => new()
        {
            name = name,
            length = length,
            curves = { new ClipCurve { path = path, property = ClipProperty.PositionY, curve = new AnimationCurve(new Keyframe(0, 0), new Keyframe(length * 0.5f, peak), new Keyframe(length, 0)) } },
        };

    /// <summary>
    /// The child must be called "Arm", since the clips find their part by that path. Its rest
    /// position is not zero, so a clip writing absolute values would be caught.
    /// </summary>
    private static (ClipPlayer player, Transform arm) Figure(params AnimationClip[] clips)
    {
        var o = new SceneObject("Figure");
        var arm = new SceneObject("Arm", o.Transform);
        arm.Transform.LocalPosition = new Vector3(0.3f, 1, 0);
        var p = o.AddComponent<ClipPlayer>();
        p.clips.AddRange(clips);
        return (p, arm.Transform);
    }

    /// <summary>
    /// A record finds its clip by name, so id 7 needs a clip called "c7" in the player.
    /// </summary>
    private static SimpleAnimation Simple(ClipPlayer player, params (int id, int group, int chance)[] records)
    {
        var s = player.SceneObject.AddComponent<SimpleAnimation>();
        s.target = player;
        foreach (var (id, group, chance) in records)
            s.animations.Add(new SimpleAnimation.AnimationData { name = "c" + id, id = id, group = group, chance = chance });
        return s;
    }

    [Fact]
    public void A_clip_moves_its_part_from_rest_and_puts_it_back_when_it_ends()
    {
        var host = new HeadlessHost();
        var (player, arm) = Figure(Clip("Lift", 1f));
        host.Step();
        Assert.True(player.Play("Lift"));
        host.StepSeconds(0.5);
        Assert.InRange(arm.LocalPosition.Y, 1.9f, 2.01f);
        host.StepSeconds(0.6);
        Assert.False(player.IsPlaying);
        Assert.Equal(new Vector3(0.3f, 1, 0), arm.LocalPosition);
        Assert.False(player.Play("Missing"));
    }

    [Fact]
    public void Random_picks_follow_the_weights_and_records_without_chance_never_play()
    {
        var host = new HeadlessHost();
        var (player, _) = Figure(Clip("c1", 1), Clip("c2", 1), Clip("c3", 1), Clip("c9", 1));
        // Group 5 holds weights 3, 1 and 0, while id 9 belongs to another group. Picks from group
        // 5 should split about 3000 to 1000 over 4000 draws, with ids 3 and 9 absent.
        var s = Simple(player, (1, 5, 3), (2, 5, 1), (3, 5, 0), (9, 6, 1));
        // A fixed seed makes the counts the same on each run.
        s.random = Rng.Create(1234);
        host.Step();
        var counts = new Dictionary<int, int>();
        for (int i = 0; i < 4000; i++)
        {
            s.PlayRandom(5);
            counts[s.CurrentId] = counts.GetValueOrDefault(s.CurrentId) + 1;
        }
        Assert.False(counts.ContainsKey(3));
        Assert.False(counts.ContainsKey(9));
        Assert.InRange(counts[1] / (float)counts[2], 2.6f, 3.4f);
    }

    [Fact]
    public void Discard_next_keeps_a_running_clip_of_the_same_group_but_a_new_group_always_plays()
    {
        var host = new HeadlessHost();
        var (player, _) = Figure(Clip("c1", 2), Clip("c2", 2), Clip("c7", 2));
        var s = Simple(player, (1, 1, 1), (2, 1, 1), (7, 2, 1));
        s.random = Rng.Create(7);
        host.Step();
        var first = s.PlayRandom(1, SimpleAnimation.Mode.DiscardNext);
        int id = s.CurrentId;
        host.StepSeconds(0.5);
        // Both clips have equal chance, so a component that picked anew on each call would almost
        // surely switch within twenty tries.
        for (int i = 0; i < 20; i++) Assert.Same(first, s.PlayRandom(1, SimpleAnimation.Mode.DiscardNext));
        Assert.Equal(id, s.CurrentId);
        // Id 7 is alone in group 2, so the pick is certain and only the change of group is tested.
        s.PlayRandom(2, SimpleAnimation.Mode.DiscardNext);
        Assert.Equal(7, s.CurrentId);
        Assert.True(player.IsPlayingClip("c7"));
    }

    [Fact]
    public void Playing_the_current_id_just_once_does_not_restart_it()
    {
        var host = new HeadlessHost();
        var (player, _) = Figure(Clip("c4", 2));
        var s = Simple(player, (4, 0, 1));
        host.Step();
        var state = s.PlayById(4)!;
        host.StepSeconds(0.5);
        float time = state.Time;
        // With justOnce the running state comes back with its time untouched; the plain call below
        // rewinds the same state to 0. An unknown id gives null.
        Assert.Same(state, s.PlayById(4, justOnce: true));
        Assert.Equal(time, state.Time);
        s.PlayById(4);
        Assert.Equal(0f, state.Time);
        Assert.Null(s.PlayById(99));
    }

    [Fact]
    public void A_sequence_of_three_plays_indices_one_two_zero_one_as_each_clip_ends()
    {
        var host = new HeadlessHost();
        var (player, _) = Figure(Clip("a", 0.5f), Clip("b", 0.5f), Clip("c", 0.5f));
        var seq = player.SceneObject.AddComponent<SequentialAnimation>();
        seq.animations.AddRange(new[] { "a", "b", "c" }.Select(n => new SequentialAnimation.AnimationData { name = n }));
        var seen = new List<int>();
        // The step limit ends the loop if the sequence stalls, so the test fails on the comparison
        // instead of hanging.
        for (int i = 0; i < 140 && seen.Count < 4; i++)
        {
            host.Step();
            // Records an index only when it changes. The first value seen is 1, as currIndex has
            // already moved on from 0 after the first step.
            if (seen.Count == 0 || seen[^1] != seq.currIndex) seen.Add(seq.currIndex);
        }
        Assert.Equal(new[] { 1, 2, 0, 1 }, seen);
    }
}
