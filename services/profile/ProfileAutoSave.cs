using System.Buffers;
using System.Collections;
using System.Text.Json;
using Kolvex.Engine;

namespace Infrastructure;

/// <summary>
/// Lives on the persistent "Profile" object: compares the record's stored text with the last saved
/// one every <see cref="Profile.SaveInterval"/> seconds of real time and saves when it differs; saves
/// when the application is paused and when it quits. Every write of the profile, from here or
/// elsewhere, refreshes the saved text, so the same content is never written twice. While saving fails it
/// tries again every <see cref="Profile.RetryInterval"/> seconds without waiting for a change.
/// </summary>
public sealed class ProfileAutoSave : Behaviour
{
    // The record's text is written into a reused buffer and compared with the last saved text byte by byte,
    // so the check every second allocates nothing while the record stays the same.
    private readonly ArrayBufferWriter<byte> current = new(16 * 1024);
    private Utf8JsonWriter? writer;
    private byte[] snapshot = [];
    private int snapshotLength;
    private readonly WaitForSecondsRealtime interval = new(1f);

    private readonly Action onSaved;
    private readonly ProfileState.TextSaved onSavedText;
    private ProfileState? profile;

    public ProfileAutoSave()
    {
        onSaved = TakeSnapshot;
        onSavedText = Keep;
    }

    protected override void Start()
    {
        TakeSnapshot();
        profile = SceneObject.World.Services.Get<ProfileState>();
        profile.Saved += onSaved;
        profile.SavedText += onSavedText;
        StartRoutine(DoAutoSave());
    }

    protected override void OnDestroy()
    {
        if (profile == null) return;
        profile.Saved -= onSaved;
        profile.SavedText -= onSavedText;
    }

    private IEnumerator DoAutoSave()
    {
        while (Profile.SaveInterval > 0)
        {
            interval.Seconds = Profile.SaveInterval;
            yield return interval;
            SaveIfChanged();
        }
    }

    private void SaveIfChanged()
    {
        try
        {
            // While saving fails, try again every few seconds, changed or not; not every second.
            if (Profile.SaveError != null)
            {
                if (Profile.RetryDue) Profile.SaveInBackground();
                return;
            }
            var text = WriteCurrent();
            if (text.SequenceEqual(snapshot.AsSpan(0, snapshotLength))) return;
            // The text just compared is the document of this moment: saved as it is, not written again.
            Profile.SaveInBackground(text);
        }
        catch (Exception e) { Log.Exception(e, this); }
    }

    private ReadOnlySpan<byte> WriteCurrent()
    {
        current.ResetWrittenCount();
        if (writer == null) writer = new Utf8JsonWriter(current, Profile.WriterOptions);
        else writer.Reset(current);
        Profile.WriteJson(writer);
        writer.Flush();
        return current.WrittenSpan;
    }

    private void Keep(ReadOnlySpan<byte> text)
    {
        if (snapshot.Length < text.Length) snapshot = new byte[Math.Max(text.Length, snapshot.Length * 2)];
        text.CopyTo(snapshot);
        snapshotLength = text.Length;
    }

    private void TakeSnapshot() => Keep(WriteCurrent());

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) SaveNow();
    }

    protected override void OnApplicationQuit() => SaveNow();

    private void SaveNow()
    {
        try
        {
            Profile.Save();
        }
        catch (Exception e) { Log.Exception(e, this); }
    }
}
