using Infrastructure;
using Kolvex.Engine;

/// <summary>A zone that only reports each visit of the avatar.</summary>
public sealed class VisitableArea : Behaviour
{
    public string areaName = "";

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("Player"))
            Zem.Analytics.CustomEvent(Analytics.Provider.Default, "visit_area", true, "item", areaName);
    }
}
