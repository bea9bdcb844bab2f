namespace Infrastructure;

/// <summary>One registered startup step: smaller orders run first; the loader awaits each before the next.</summary>
public sealed class OrderedAction
{
    public int order;
    public Func<Task> action;

    public OrderedAction(int order, Func<Task> action)
    {
        this.order = order;
        this.action = action;
    }
}
