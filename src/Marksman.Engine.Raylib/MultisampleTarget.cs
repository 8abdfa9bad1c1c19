using Raylib_cs;

namespace Marksman.Engine.Raylib;

/// <summary>
/// Antialiasing without reopening the window: while it is on, the frame is drawn into a
/// multisampled buffer of the window's size and resolved onto the window before it is shown.
/// "Auto" is off on a software renderer (llvmpipe, softpipe, swrast), whose every sample costs
/// CPU time, and 4× on a GPU.
/// </summary>
sealed class MultisampleTarget : IDisposable
{
    uint framebuffer, color, depth;
    int width, height, samples;
    bool broken;

    public MultisampleTarget()
    {
        RendererName = GlFunctions.RendererName();
        Software = IsSoftwareRenderer(RendererName);
        MaxSamples = GlFunctions.GetInteger(GlFunctions.MaxSamples);
    }

    public string RendererName { get; }
    public bool Software { get; }
    public int MaxSamples { get; }
    /// <summary>Samples per pixel of the frame being drawn (0: straight onto the window).</summary>
    public int Samples => framebuffer != 0 ? samples : 0;

    public static bool IsSoftwareRenderer(string renderer)
    {
        var r = renderer.ToLowerInvariant();
        return r.Contains("llvmpipe") || r.Contains("softpipe") || r.Contains("swrast") || r.Contains("software");
    }

    public int SamplesFor(Antialiasing mode) => Math.Min(MaxSamples, mode switch
    {
        Antialiasing.Off => 0,
        Antialiasing.X2 => 2,
        Antialiasing.X4 => 4,
        _ => Software ? 0 : 4,
    });

    /// <summary>Directs the frame's drawing: into the multisampled buffer, or onto the window when off.</summary>
    public void Begin(Antialiasing mode, int frameWidth, int frameHeight)
    {
        int want = broken ? 0 : SamplesFor(mode);
        if (want < 2) { Release(); return; }
        if (framebuffer == 0 || want != samples || frameWidth != width || frameHeight != height)
        {
            Release();
            if (!Create(want, frameWidth, frameHeight)) return;
        }
        Rlgl.DrawRenderBatchActive();
        GlFunctions.BindFramebuffer(GlFunctions.Framebuffer, framebuffer);
    }

    /// <summary>Resolves the samples onto the window (call before reading the window's pixels).</summary>
    public void End()
    {
        if (framebuffer == 0) return;
        Rlgl.DrawRenderBatchActive();
        GlFunctions.BindFramebuffer(GlFunctions.ReadFramebuffer, framebuffer);
        GlFunctions.BindFramebuffer(GlFunctions.DrawFramebuffer, 0);
        GlFunctions.BlitFramebuffer(width, height);
        GlFunctions.BindFramebuffer(GlFunctions.Framebuffer, 0);
    }

    bool Create(int count, int w, int h)
    {
        if (w <= 0 || h <= 0) return false;
        framebuffer = GlFunctions.GenFramebuffer();
        GlFunctions.BindFramebuffer(GlFunctions.Framebuffer, framebuffer);
        color = GlFunctions.GenRenderbuffer();
        GlFunctions.BindRenderbuffer(color);
        GlFunctions.RenderbufferStorageMultisample(count, GlFunctions.Rgba8, w, h);
        GlFunctions.FramebufferRenderbuffer(GlFunctions.ColorAttachment0, color);
        depth = GlFunctions.GenRenderbuffer();
        GlFunctions.BindRenderbuffer(depth);
        GlFunctions.RenderbufferStorageMultisample(count, GlFunctions.Depth24Stencil8, w, h);
        GlFunctions.FramebufferRenderbuffer(GlFunctions.DepthStencilAttachment, depth);
        GlFunctions.BindRenderbuffer(0);
        bool complete = GlFunctions.CheckFramebufferStatus() == GlFunctions.FramebufferComplete;
        GlFunctions.BindFramebuffer(GlFunctions.Framebuffer, 0);
        if (!complete)
        {
            Log.Warning($"Antialiasing with {count} samples is not available on {RendererName}; drawing without it.");
            broken = true;
            Release();
            return false;
        }
        samples = count; width = w; height = h;
        return true;
    }

    void Release()
    {
        if (framebuffer == 0) return;
        GlFunctions.DeleteFramebuffer(framebuffer);
        GlFunctions.DeleteRenderbuffer(color);
        GlFunctions.DeleteRenderbuffer(depth);
        framebuffer = color = depth = 0;
    }

    public void Dispose() => Release();
}
