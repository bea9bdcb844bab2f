namespace Infrastructure;

/// <summary>One world's profile: the record, its type, the startup switches, whether a save waits for the frame's end, and how saving goes.</summary>
internal sealed class ProfileState
{
    public Database data = new();
    public Type dataType = typeof(Database);
    public Action? onFirstSession;
    public int saveInterval = 1;
    public bool autoSignin = true;
    public bool savePending;
    // Called after every write, so the auto-save compares against what is on disk.
    public Action? Saved;
    // Called with the text of every save handed to the writer thread: what will be on disk.
    public TextSaved? SavedText;

    public delegate void TextSaved(ReadOnlySpan<byte> text);

    /// <summary>Saves told and free for the next one.</summary>
    public readonly Stack<Profile.QueuedSave> idleSaves = new();

    private readonly System.Buffers.ArrayBufferWriter<byte> text = new(16 * 1024);
    private System.Text.Json.Utf8JsonWriter? writer;

    /// <summary>The record's compact JSON in a buffer reused save after save (valid until the next call).</summary>
    public ReadOnlySpan<byte> WriteText()
    {
        text.ResetWrittenCount();
        if (writer == null) writer = new System.Text.Json.Utf8JsonWriter(text, Profile.WriterOptions);
        else writer.Reset(text);
        Kolvex.RecordWriter.Write(writer, data, dataType);
        writer.Flush();
        return text.WrittenSpan;
    }

    /// <summary>Why the last save failed, or null while saving works.</summary>
    public string? saveError;
    /// <summary>Real time of the last attempt to save, for the pace of retries.</summary>
    public float lastAttempt = float.NegativeInfinity;
    /// <summary>Real time the rolling copy was last written in this run (null: not yet).</summary>
    public float? lastCopy;
    /// <summary>Saves begun, and the newest one whose outcome was told.</summary>
    public int saveAttempt, toldAttempt;
    /// <summary>What the player must be told about the last load (a recovery), until it has been shown.</summary>
    public string? notice;
    public Action? statusChanged;
}
