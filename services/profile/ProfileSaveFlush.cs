using Kolvex.Engine;

namespace Infrastructure;

/// <summary>Writes the profile once at the end of a frame in which saves were asked for.</summary>
internal sealed class ProfileSaveFlush : EngineSystem
{
    protected override void EndFrame()
    {
        try { Profile.FlushRequestedSave(); }
        catch (Exception e) { Log.Exception(e); }
    }
}
