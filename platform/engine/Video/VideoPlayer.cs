namespace Kolvex.Engine;

/// <summary>
/// Plays a video file into a texture on unscaled time: <see cref="Prepare"/> opens it through the host's
/// decoder (raising <see cref="PrepareCompleted"/>, or <see cref="ErrorReceived"/> when there is no
/// decoder or the file cannot be read), <see cref="Play"/> shows its frames as they fall due and
/// <see cref="LoopPointReached"/> is raised at its end.
/// </summary>
public sealed class VideoPlayer : Behaviour
{
    private IVideoDecoder? decoder;
    private CancellationTokenSource? cancel;
    private bool playRequested, preparing;
    private long framesShown;

    /// <summary>The file to play (a path).</summary>
    public string Url { get; set; } = "";
    public bool IsLooping { get; set; }

    public bool IsPrepared { get; private set; }
    public bool IsPlaying { get; private set; }
    /// <summary>Seconds of the video (known once prepared).</summary>
    public double Length { get; private set; }
    /// <summary>Seconds played so far.</summary>
    public double Time { get; private set; }
    public VideoInfo Info { get; private set; }

    /// <summary>The frames, once prepared.</summary>
    public Texture? Texture { get; private set; }

    public event Action<VideoPlayer>? PrepareCompleted;
    public event Action<VideoPlayer, string>? ErrorReceived;
    public event Action<VideoPlayer>? LoopPointReached;

    /// <summary>Opens <see cref="Url"/> in the background; the events tell how it went.</summary>
    public void Prepare()
    {
        if (IsPrepared || preparing) return;
        var open = HostSeams.Current.VideoDecoder;
        IVideoDecoder? made = null;
        try { made = open?.Invoke(); }
        catch (Exception e) { Fail("the video decoder could not start: " + e.Message); return; }
        if (made == null)
        {
            Fail("no video decoder is installed");
            return;
        }
        decoder = made;
        preparing = true;
        cancel = new CancellationTokenSource();
        _ = Open(made, Url, cancel.Token);
    }

    private async Task Open(IVideoDecoder d, string url, CancellationToken token)
    {
        VideoInfo info;
        try { info = await d.OpenAsync(url, token); }
        catch (Exception e)
        {
            preparing = false;
            if (!token.IsCancellationRequested && IsAlive) Fail($"the video '{url}' could not be opened: {e.Message}");
            return;
        }
        preparing = false;
        // The owner may be gone by the time the file is open.
        if (token.IsCancellationRequested || !IsAlive) return;
        Info = info;
        Length = info.Length;
        Texture = Texture.CreatePixels(Path.GetFileName(url), info.Width, info.Height);
        IsPrepared = true;
        Raise(PrepareCompleted);
        if (playRequested) IsPlaying = true;
    }

    /// <summary>Starts (preparing first when needed) or goes on playing.</summary>
    public void Play()
    {
        playRequested = true;
        if (IsPrepared) IsPlaying = true;
        else Prepare();
    }

    public void Pause()
    {
        playRequested = false;
        IsPlaying = false;
    }

    protected override void Update()
    {
        if (!IsPlaying || decoder == null || Texture?.Pixels is not { } pixels) return;
        Time += Engine.Time.UnscaledDeltaTime;
        double rate = Info.FrameRate > 0 ? Info.FrameRate : 25;
        long due = (long)(Time * rate) + 1;
        bool changed = false;
        while (framesShown < due && decoder.TryNextFrame(pixels))
        {
            framesShown++;
            changed = true;
        }
        if (changed) Texture.MarkChanged();
        if (decoder.Ended && Time >= Length)
        {
            IsPlaying = IsLooping;
            if (IsLooping) Restart();
            Raise(LoopPointReached);
        }
    }

    private void Restart()
    {
        Time = 0;
        framesShown = 0;
        decoder?.Dispose();
        decoder = null;
        IsPrepared = false;
        Prepare();
    }

    private void Fail(string reason)
    {
        var handlers = ErrorReceived;
        if (handlers == null) return;
        try { handlers(this, reason); }
        catch (Exception e) { Log.Exception(e, this); }
    }

    private void Raise(Action<VideoPlayer>? handlers)
    {
        if (handlers == null) return;
        try { handlers(this); }
        catch (Exception e) { Log.Exception(e, this); }
    }

    protected override void OnDestroy()
    {
        cancel?.Cancel();
        decoder?.Dispose();
        decoder = null;
    }
}
