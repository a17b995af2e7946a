using Cadence.Engine.Diagnostics;
using Raylib_cs;
using EngineTexture = Cadence.Engine.Resources.Texture;
using RL = Raylib_cs.Raylib;

namespace Cadence.Engine.Raylib;

/// <summary>
/// Uploads engine textures to the GPU the first time they are drawn and keeps the result in the
/// texture's host handle. A picture that does not decode is reported once, by name, and remembered as
/// failed so that it is drawn as a loud magenta block instead of being retried every frame. A texture
/// that has not been drawn for <see cref="IdleFrames"/> frames (the screens left behind: the game keeps
/// every picture it loaded) is let go on the GPU and uploaded again when it is next drawn.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    /// <summary>Ten seconds at the game's frame rate.</summary>
    public const int DefaultIdleFrames = 900;

    // How often the idle textures are looked for; a texture is let go at most this many frames late.
    private const int SweepEvery = 64;

    private readonly List<EngineTexture> _uploaded = [];
    private long _frame;

    public int UploadedCount => _uploaded.Count;

    /// <summary>Frames without being drawn after which a texture leaves the GPU.</summary>
    public int IdleFrames { get; set; } = DefaultIdleFrames;

    /// <summary>Whether a picture was decoded since the last <see cref="ReleaseDecodeMemory"/>.</summary>
    public bool DecodedSinceRelease { get; private set; }

    /// <summary>Gives the memory the decoder used back to the system, once a frame's uploads are done.</summary>
    public void ReleaseDecodeMemory()
    {
        if (DecodedSinceRelease)
        {
            DecodedSinceRelease = false;
            NativeHeap.GiveBackFreeMemory();
        }
    }

    /// <summary>The GPU texture for <paramref name="texture"/>; false when its picture could not be decoded.</summary>
    public bool TryResolve(EngineTexture texture, out Texture2D gpu)
    {
        // A handle left by an earlier window belongs to a GPU context that no longer exists.
        if (texture.HostHandle is not GpuTexture handle || handle.Owner != this)
        {
            handle = Upload(texture);
            texture.HostHandle = handle;
            _uploaded.Add(texture);
        }

        handle.LastDrawn = _frame;
        gpu = handle.Texture;
        return !handle.Failed;
    }

    private unsafe GpuTexture Upload(EngineTexture texture)
    {
        var png = texture.Png.Span;
        if (png.IsEmpty)
        {
            return Fail(texture, "it has no picture data");
        }

        DecodedSinceRelease = true;
        Image image;
        fixed (byte* data = png)
        fixed (byte* fileType = ".png\0"u8)
        {
            image = RL.LoadImageFromMemory((sbyte*)fileType, data, png.Length);
        }

        if (image.Data == null || image.Width <= 0 || image.Height <= 0)
        {
            return Fail(texture, $"its {png.Length} bytes are not a PNG picture");
        }

        var gpu = RL.LoadTextureFromImage(image);
        RL.UnloadImage(image);
        if (gpu.Id == 0)
        {
            return Fail(texture, "the GPU did not accept it");
        }

        RL.SetTextureFilter(gpu, TextureFilter.Bilinear);
        RL.SetTextureWrap(gpu, TextureWrap.Clamp);
        return new GpuTexture(this, gpu, Failed: false);
    }

    private GpuTexture Fail(EngineTexture texture, string reason)
    {
        Log.Error($"Texture \"{texture.Name}\" could not be loaded: {reason}. It is drawn magenta.");
        return new GpuTexture(this, default, Failed: true);
    }

    /// <summary>Ends a frame's drawing: now and then, textures idle for <see cref="IdleFrames"/> frames are let go.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % SweepEvery != 0)
        {
            return;
        }

        for (var i = _uploaded.Count - 1; i >= 0; i--)
        {
            var texture = _uploaded[i];

            // A picture that failed stays known as failed, so that it is not reported again.
            if (texture.HostHandle is GpuTexture { Failed: false } handle && handle.Owner == this && _frame - handle.LastDrawn > IdleFrames)
            {
                RL.UnloadTexture(handle.Texture);
                texture.HostHandle = null;
                _uploaded[i] = _uploaded[^1];
                _uploaded.RemoveAt(_uploaded.Count - 1);
            }
        }
    }

    /// <summary>Frees every uploaded texture and forgets the handles, so a later window uploads afresh.</summary>
    public void Dispose()
    {
        foreach (var texture in _uploaded)
        {
            if (texture.HostHandle is GpuTexture handle && handle.Owner == this)
            {
                if (!handle.Failed)
                {
                    RL.UnloadTexture(handle.Texture);
                }

                texture.HostHandle = null;
            }
        }

        _uploaded.Clear();
    }

    private sealed record GpuTexture(TextureCache Owner, Texture2D Texture, bool Failed)
    {
        public long LastDrawn { get; set; }
    }
}
