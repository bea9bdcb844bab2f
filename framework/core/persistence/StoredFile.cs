namespace Kolvex;

/// <summary>What reading a saved file found.</summary>
public enum StoredState
{
    /// <summary>No file, or an empty one.</summary>
    Missing,
    /// <summary>The file matches its integrity mark.</summary>
    Good,
    /// <summary>The file has no mark (written before marks were kept, or its mark could not be read); its content decides.</summary>
    Unmarked,
    /// <summary>The file does not match its mark: at least one byte changed since it was written.</summary>
    Damaged,
    /// <summary>The file exists but could not be read.</summary>
    Unreadable,
}

/// <summary>One saved file as read: its state, its bytes (none when missing or unreadable) and when it was written.</summary>
public readonly record struct StoredFile(StoredState State, byte[]? Bytes, DateTime? WrittenUtc)
{
    public bool HasBytes => Bytes is { Length: > 0 };
}
