using Kolvex.Engine;
using RL = Raylib_cs;

namespace Kolvex.Desktop;

/// <summary>Uploads engine textures (encoded PNGs) on first use and keeps them on the texture's native handle.</summary>
internal sealed class TextureCache : IDisposable
{
    private sealed class Failed { }
    private static readonly Failed FailedMark = new();
    private readonly List<RL.Texture2D> uploaded = new();

    /// <summary>The uploaded texture, or false when the picture cannot be decoded (warned about once).</summary>
    public bool TryGet(Texture texture, out RL.Texture2D gpu)
    {
        gpu = default;
        if (texture.NativeHandle is RL.Texture2D t) { gpu = t; return true; }
        if (texture.NativeHandle is Failed) return false;
        var ext = Path.GetExtension(texture.SourcePath);
        var img = RL.Raylib.LoadImageFromMemory(string.IsNullOrEmpty(ext) ? ".png" : ext.ToLowerInvariant(), texture.Encoded);
        if (img.Width == 0 || img.Height == 0)
        {
            Log.Warning($"picture '{texture.Name}' could not be decoded; it is drawn as a plain colour");
            texture.NativeHandle = FailedMark;
            return false;
        }
        gpu = RL.Raylib.LoadTextureFromImage(img);
        RL.Raylib.UnloadImage(img);
        RL.Raylib.SetTextureFilter(gpu, RL.TextureFilter.Bilinear);
        texture.NativeHandle = gpu;
        uploaded.Add(gpu);
        return true;
    }

    public void Dispose()
    {
        foreach (var t in uploaded) RL.Raylib.UnloadTexture(t);
        uploaded.Clear();
    }
}
