namespace Zem;

[Serializable]
public class RushHour
{
    /// <summary>Real seconds the rush-hour offer stays hidden before it is offered again.</summary>
    public float offerInterval = 30;
    /// <summary>Seconds a rush hour lasts.</summary>
    public float duration = 10;
    /// <summary>During a rush hour: customers' and waiters' speed factor and the divisor of production times.</summary>
    public float speedMultiplier = 2;
    /// <summary>Walking speed of arriving customers, times the shop's customer speed factor.</summary>
    public float normalCustomerWalkSpeed = 10;
}
