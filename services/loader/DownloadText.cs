namespace Infrastructure;

/// <summary>One text the loader downloads during startup.</summary>
public sealed class DownloadText
{
    /// <summary>True when the text differs from the one downloaded in an earlier run.</summary>
    public bool changed;
    public string name = "";
    public string url = "";
    /// <summary>The downloaded text; stays empty when nothing arrived.</summary>
    public string text = "";
}
