/*
 * Turns engine textures into GPU textures when first asked for and stores the outcome in the
 * texture's own NativeHandle, so later calls can go by that handle's type. Encoded pictures are
 * decoded once, while textures with Pixels go through TryGetLive, which uploads again when their
 * version changes. Both paths record what they upload in one list, which Dispose empties.
 */
using Kolvex.Engine;
using RL = Raylib_cs;

namespace Kolvex.Desktop;

/// <summary>Uploads engine textures (encoded PNGs) on first use and keeps them on the texture's native handle.</summary>
internal sealed class TextureCache : IDisposable
{
    /// <summary>
    /// Kept as the handle after a failed decode, so later calls return false without decoding or
    /// warning again.
    /// </summary>
    private sealed class Failed { }
    /// <summary>A picture made at run time: its GPU copy and the version last uploaded.</summary>
    private sealed class Live(RL.Texture2D gpu) { public RL.Texture2D Gpu = gpu; public int Version = -1; }
    private static readonly Failed FailedMark = new();
    private readonly List<RL.Texture2D> uploaded = new();

    /// <summary>The uploaded texture, or false when the picture cannot be decoded (warned about once).</summary>
    public bool TryGet(Texture texture, out RL.Texture2D gpu)
    {
        gpu = default;
        if (texture.NativeHandle is RL.Texture2D t) { gpu = t; return true; }
        if (texture.Pixels != null) return TryGetLive(texture, out gpu);
        if (texture.NativeHandle is Failed) return false;
        var ext = Path.GetExtension(texture.SourcePath);
        // Raylib picks the decoder by extension: "Icon.PNG" gives ".png", and so does a path
        // without one.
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

    private unsafe bool TryGetLive(Texture texture, out RL.Texture2D gpu)
    {
        if (texture.NativeHandle is not Live live)
        {
            // The generated image has four bytes a pixel, so Pixels must hold width x height x 4
            // bytes: 64 x 64 needs 16384.
            var blank = RL.Raylib.GenImageColor(texture.Width, texture.Height, RL.Color.Black);
            live = new Live(RL.Raylib.LoadTextureFromImage(blank));
            RL.Raylib.UnloadImage(blank);
            RL.Raylib.SetTextureFilter(live.Gpu, RL.TextureFilter.Bilinear);
            texture.NativeHandle = live;
            uploaded.Add(live.Gpu);
        }
        int version = texture.Version;
        // A new Live starts at -1, so version 0 uploads at once; an unchanged version skips the
        // copy.
        if (version != live.Version)
        {
            live.Version = version;
            fixed (byte* p = texture.Pixels) RL.Raylib.UpdateTexture(live.Gpu, p);
        }
        gpu = live.Gpu;
        return true;
    }

    public void Dispose()
    {
        // Unloading needs the graphics context, so this must run before the window closes.
        foreach (var t in uploaded) RL.Raylib.UnloadTexture(t);
        uploaded.Clear();
    }
}
