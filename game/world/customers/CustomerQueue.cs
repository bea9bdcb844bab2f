using System.Collections;
using Kolvex.Engine;

/// <summary>
/// The line of waiting customers in front of the shop. A table taking a group takes the front places; the
/// figures standing there reappear at the spawn points and walk to the back, and the rest move up.
/// </summary>
public class CustomerQueue : Behaviour
{
    public const string StandInLineTrigger = "StandInLine";
    public const string RunToTableTrigger = "RunToTable";

    public List<Transform> queuePoints = new();
    public List<NavAgent> waitingCustomers = new();
    public List<Transform> spownPoints = new();
    public List<Animator> waitingCustomerAnimators = new();

    private static readonly WaitForSeconds AnimatorInterval = new(0.5f);

    protected override void Start()
    {
        SetAllWaitingCustomersDestinations();
        StartRoutine(DoCheckWaitersAnimator());
    }

    /// <summary>A new list of the first <paramref name="count"/> places of the line; the line then moves up by as many.</summary>
    public List<Transform> GetCurrentCustomersPoints(int count)
    {
        var points = new List<Transform>(count);
        GetCurrentCustomersPoints(count, points);
        return points;
    }

    /// <summary>Fills <paramref name="into"/> with the first <paramref name="count"/> places, then moves the line up.</summary>
    public void GetCurrentCustomersPoints(int count, List<Transform> into)
    {
        into.Clear();
        for (int i = 0; i < count && i < queuePoints.Count; i++) into.Add(queuePoints[i]);
        PopCustomers(count);
    }

    /// <summary>The front <paramref name="count"/> figures go to the spawn points and join the back of the line.</summary>
    public void PopCustomers(int count)
    {
        int n = Math.Min(count, waitingCustomers.Count);
        for (int k = 0; k < n; k++)
        {
            var figure = waitingCustomers[0];
            waitingCustomers.RemoveAt(0);
            Animator? animator = null;
            if (waitingCustomerAnimators.Count > 0)
            {
                animator = waitingCustomerAnimators[0];
                waitingCustomerAnimators.RemoveAt(0);
            }
            if (figure)
            {
                figure.SceneObject.SetActive(false);
                if (spownPoints.Count > 0) figure.Transform.Position = spownPoints[Math.Min(k, spownPoints.Count - 1)].Position;
                figure.SceneObject.SetActive(true);
            }
            waitingCustomers.Add(figure!);
            if (animator != null) waitingCustomerAnimators.Add(animator);
        }
        SetAllWaitingCustomersDestinations();
    }

    public void SetAllWaitingCustomersDestinations()
    {
        int n = Math.Min(waitingCustomers.Count, queuePoints.Count);
        for (int i = 0; i < n; i++)
            if (waitingCustomers[i] && queuePoints[i]) waitingCustomers[i].SetDestination(queuePoints[i].Position);
    }

    /// <summary>Figures standing still wait in line; moving ones run.</summary>
    public void SetAllWaitingCustomersAnimations()
    {
        int n = Math.Min(waitingCustomers.Count, waitingCustomerAnimators.Count);
        for (int i = 0; i < n; i++)
        {
            var figure = waitingCustomers[i];
            var animator = waitingCustomerAnimators[i];
            if (!figure || !animator) continue;
            animator.SetTrigger(figure.Velocity.Length() < 1f ? StandInLineTrigger : RunToTableTrigger);
        }
    }

    public IEnumerator DoCheckWaitersAnimator()
    {
        while (true)
        {
            SetAllWaitingCustomersAnimations();
            yield return AnimatorInterval;
        }
    }
}
