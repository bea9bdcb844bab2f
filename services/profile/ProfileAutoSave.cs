using System.Collections;
using Kolvex.Engine;

namespace Infrastructure;

/// <summary>
/// Lives on the persistent "Profile" object: compares the record's stored text with the last saved
/// one every <see cref="Profile.SaveInterval"/> seconds of real time and saves when it differs; saves
/// when the application is paused and when it quits.
/// </summary>
public sealed class ProfileAutoSave : Behaviour
{
    private string snapshot = "";

    protected override void Start()
    {
        snapshot = Profile.ToJson();
        StartRoutine(DoAutoSave());
    }

    private IEnumerator DoAutoSave()
    {
        while (Profile.SaveInterval > 0)
        {
            yield return new WaitForSecondsRealtime(Profile.SaveInterval);
            SaveIfChanged();
        }
    }

    private void SaveIfChanged()
    {
        try
        {
            string json = Profile.ToJson();
            if (json == snapshot) return;
            snapshot = json;
            Profile.Save();
        }
        catch (Exception e) { Log.Exception(e, this); }
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) SaveNow();
    }

    protected override void OnApplicationQuit() => SaveNow();

    private void SaveNow()
    {
        try
        {
            snapshot = Profile.ToJson();
            Profile.Save();
        }
        catch (Exception e) { Log.Exception(e, this); }
    }
}
