/*
 * Follows one trigger and one bool on an Animator while a headless host advances game time in
 * fixed steps. The steps build on each other, since the age checked at each point comes from the
 * frames stepped since the trigger was set.
 */
using Kolvex.Engine;

namespace Engine.Tests.Animation;

public class AnimatorTests
{
    [Fact]
    public void Bools_and_triggers_with_their_age_in_game_time()
    {
        // A frame lasts 0.1 s, so the five steps after setting the trigger make an age of 0.5.
        var host = new HeadlessHost { FrameTime = 0.1 };
        var animator = new SceneObject("Cook").AddComponent<Animator>();

        Assert.False(animator.GetBool("Walk"));
        animator.SetBool("Walk", true);
        Assert.True(animator.GetBool("Walk"));

        Assert.False(animator.GetTrigger("Celebrate"));
        // A trigger that was never set is infinitely old, so a test for "fired recently" is false
        // without a special case.
        Assert.Equal(float.PositiveInfinity, animator.TriggerAge("Celebrate"));

        host.Step(3);
        animator.SetTrigger("Celebrate");
        Assert.True(animator.GetTrigger("Celebrate"));
        host.Step(5);
        Assert.Equal(0.5f, animator.TriggerAge("Celebrate"), 3);

        // Paused game time does not age the trigger.
        Time.TimeScale = 0f;
        host.Step(10);
        Assert.Equal(0.5f, animator.TriggerAge("Celebrate"), 3);
        // The time scale is static and would otherwise stay at zero for other tests.
        Time.TimeScale = 1f;

        animator.ResetTrigger("Celebrate");
        Assert.False(animator.GetTrigger("Celebrate"));
        // Resetting clears the flag but keeps the time it was set.
        Assert.Equal(0.5f, animator.TriggerAge("Celebrate"), 3);

        // Setting it again restarts the age.
        animator.SetTrigger("Celebrate");
        Assert.Equal(0f, animator.TriggerAge("Celebrate"));
    }
}
