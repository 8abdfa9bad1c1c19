using System.Runtime.InteropServices;

namespace Marksman.Engine.Raylib;

/// <summary>
/// The few OpenGL calls raylib does not wrap (multisampled render buffers, the renderer's name),
/// reached through the function pointers raylib's own loader filled in. Valid once a window is open.
/// </summary>
static unsafe class GlFunctions
{
    public const uint Renderer = 0x1F01, Renderbuffer = 0x8D41, Framebuffer = 0x8D40,
        ColorAttachment0 = 0x8CE0, DepthStencilAttachment = 0x821A, Rgba8 = 0x8058, Depth24Stencil8 = 0x88F0,
        FramebufferComplete = 0x8CD5, ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, ColorBufferBit = 0x4000,
        Nearest = 0x2600, MaxSamples = 0x8D57;

    static nint library;
    static readonly Dictionary<string, nint> functions = [];

    static nint Pointer(string name)
    {
        if (functions.TryGetValue(name, out var fn)) return fn;
        if (library == 0) library = NativeLibrary.Load("raylib", typeof(Raylib_cs.Raylib).Assembly, null);
        // glad keeps each function in an exported variable of the same name.
        fn = *(nint*)NativeLibrary.GetExport(library, "glad_" + name);
        if (fn == 0) throw new InvalidOperationException($"This OpenGL has no {name}.");
        return functions[name] = fn;
    }

    public static string RendererName()
    {
        var text = ((delegate* unmanaged<uint, byte*>)Pointer("glGetString"))(Renderer);
        return text == null ? "" : Marshal.PtrToStringUTF8((nint)text) ?? "";
    }

    public static int GetInteger(uint name)
    {
        int value = 0;
        ((delegate* unmanaged<uint, int*, void>)Pointer("glGetIntegerv"))(name, &value);
        return value;
    }

    public static uint GenFramebuffer()
    {
        uint id;
        ((delegate* unmanaged<int, uint*, void>)Pointer("glGenFramebuffers"))(1, &id);
        return id;
    }

    public static uint GenRenderbuffer()
    {
        uint id;
        ((delegate* unmanaged<int, uint*, void>)Pointer("glGenRenderbuffers"))(1, &id);
        return id;
    }

    public static void BindFramebuffer(uint target, uint id) => ((delegate* unmanaged<uint, uint, void>)Pointer("glBindFramebuffer"))(target, id);
    public static void BindRenderbuffer(uint id) => ((delegate* unmanaged<uint, uint, void>)Pointer("glBindRenderbuffer"))(Renderbuffer, id);

    public static void RenderbufferStorageMultisample(int samples, uint format, int width, int height) =>
        ((delegate* unmanaged<uint, int, uint, int, int, void>)Pointer("glRenderbufferStorageMultisample"))(Renderbuffer, samples, format, width, height);

    public static void FramebufferRenderbuffer(uint attachment, uint renderbuffer) =>
        ((delegate* unmanaged<uint, uint, uint, uint, void>)Pointer("glFramebufferRenderbuffer"))(Framebuffer, attachment, Renderbuffer, renderbuffer);

    public static uint CheckFramebufferStatus() => ((delegate* unmanaged<uint, uint>)Pointer("glCheckFramebufferStatus"))(Framebuffer);

    public static void BlitFramebuffer(int width, int height) =>
        ((delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)Pointer("glBlitFramebuffer"))(
            0, 0, width, height, 0, 0, width, height, ColorBufferBit, Nearest);

    /// <summary>Waits until the GL has drawn everything sent so far (the bench's split of a frame).</summary>
    public static void Finish() => ((delegate* unmanaged<void>)Pointer("glFinish"))();

    /// <summary>Sends what was drawn so far to the rasteriser without waiting for it.</summary>
    public static void Flush() => ((delegate* unmanaged<void>)Pointer("glFlush"))();

    public static void DeleteFramebuffer(uint id) => ((delegate* unmanaged<int, uint*, void>)Pointer("glDeleteFramebuffers"))(1, &id);
    public static void DeleteRenderbuffer(uint id) => ((delegate* unmanaged<int, uint*, void>)Pointer("glDeleteRenderbuffers"))(1, &id);
}
