using Kolvex.Engine;

/// <summary>What a table gives its seated-group cycle: the figures, the group's state and where a group comes from.</summary>
public interface ISeatedGroupHost
{
    Behaviour Owner { get; }
    List<NavAgent> ComingCustomers { get; }
    List<NavAgent> LeavingCustomers { get; }
    List<SceneObject> SeatedCustomers { get; }
    List<Animator> SeatedCustomerAnimators { get; }
    List<ParticleEmitter> HappyEmojies { get; }
    int HappyEmojiBurst { get; }
    IntPair ConsumeRange { get; }
    bool IsOccupied { get; set; }
    int CustomerEatCounter { get; set; }

    /// <summary>How near its seat an arriving figure counts as arrived.</summary>
    float ArrivalReach { get; }

    /// <summary>Puts the next group's arriving figures where they start walking (the line or the entrance).</summary>
    void PlaceArrivingGroup(List<NavAgent> coming);

    /// <summary>The celebration is over: what the table does before the group stands up.</summary>
    void AfterCelebration();

    /// <summary>The group stands up and walks out.</summary>
    void OnStartLeaving();
}
