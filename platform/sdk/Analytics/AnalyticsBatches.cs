using Kolvex.Engine;

namespace Kolvex.Sdk;

/// <summary>Writes the analytics lines gathered in memory once the oldest has waited long enough.</summary>
internal sealed class AnalyticsBatches : EngineSystem
{
    protected override void EndFrame()
    {
        try { AnalyticsSdk.WriteIfDue(); }
        catch (Exception e) { Log.Exception(e); }
    }
}
