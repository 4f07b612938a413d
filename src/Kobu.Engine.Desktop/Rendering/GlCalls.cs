/*
 * Looks up OpenGL entry points once and keeps them as function pointers that the rest of the class
 * calls through. The static initializer of Loaded runs Load, which fills the pointers from
 * variables exported by the raylib library, and Available reports whether all of them were found.
 * Only RendererName and Flush check that result themselves; callers of the other methods check
 * Available first, since those go through the pointers directly. Every call acts on the GL context
 * current on the calling thread. The framebuffer methods leave framebuffer 0 bound, so a caller
 * that was drawing into another one has to bind it again.
 */
namespace Kobu.Engine.Desktop.Rendering;

using System.Runtime.InteropServices;
using Raylib_cs;

/// <summary>
/// The few OpenGL calls the library's own wrapper lacks (multisampled render buffers, resolving
/// blits, occlusion counts, the driver's name, a flush), taken from the loader the library already ran, so
/// they point into the same context. <see cref="Available"/> is false where any is missing.
/// </summary>
internal static unsafe class GlCalls
{
    /// <summary>
    /// As a bind target this stands for reading and drawing at once, while the next two set one
    /// side each. Binding 0 to it therefore undoes both.
    /// </summary>
    public const int Framebuffer = 0x8D40;
    public const int ReadFramebuffer = 0x8CA8;
    public const int DrawFramebuffer = 0x8CA9;
    public const int Renderbuffer = 0x8D41;
    public const int ColorAttachment0 = 0x8CE0;
    public const int DepthAttachment = 0x8D00;
    public const int FramebufferComplete = 0x8CD5;
    public const int Rgba8 = 0x8058;
    public const int DepthComponent24 = 0x81A6;
    public const int ColorBufferBit = 0x4000;
    public const int Nearest = 0x2600;
    public const int Linear = 0x2601;
    public const int MaxSamples = 0x8D57;
    public const int RenderbufferSamples = 0x8CAB;
    public const int SamplesPassed = 0x8914;
    public const int QueryResult = 0x8866;
    public const int Renderer = 0x1F01;

    /// <summary>
    /// Runs once and is not tried again: if the class is first used before the window's loader has
    /// run, the slots are still null and this stays false for the whole process. Static
    /// initializers run in textual order, so the pointer fields below must stay without
    /// initializers, which would overwrite what Load stored.
    /// </summary>
    private static readonly bool Loaded = Load();
    private static delegate* unmanaged<int, uint*, void> _genFramebuffers;
    private static delegate* unmanaged<int, uint, void> _bindFramebuffer;
    private static delegate* unmanaged<int, uint*, void> _genRenderbuffers;
    private static delegate* unmanaged<int, uint, void> _bindRenderbuffer;
    private static delegate* unmanaged<int, int, int, int, int, void> _renderbufferStorageMultisample;
    private static delegate* unmanaged<int, int, int, uint, void> _framebufferRenderbuffer;
    private static delegate* unmanaged<int, int> _checkFramebufferStatus;
    private static delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void> _blitFramebuffer;
    private static delegate* unmanaged<int, uint*, void> _deleteFramebuffers;
    private static delegate* unmanaged<int, uint*, void> _deleteRenderbuffers;
    private static delegate* unmanaged<int, int*, void> _getIntegerv;
    private static delegate* unmanaged<int, byte*> _getString;
    private static delegate* unmanaged<int, uint*, void> _genQueries;
    private static delegate* unmanaged<int, uint, void> _beginQuery;
    private static delegate* unmanaged<int, void> _endQuery;
    private static delegate* unmanaged<uint, int, uint*, void> _getQueryObjectuiv;
    private static delegate* unmanaged<int, uint*, void> _deleteQueries;
    private static delegate* unmanaged<int, int, int*, void> _getRenderbufferParameteriv;
    private static delegate* unmanaged<void> _flush;

    /// <summary>Whether every call was found (after the window opened).</summary>
    public static bool Available => Loaded;

    /// <summary>The driver's renderer string ("llvmpipe (LLVM 15.0.6, 256 bits)"), or "" when unknown.</summary>
    public static string RendererName()
    {
        if (!Loaded)
        {
            return "";
        }
        // The returned text belongs to the driver, so it is copied into a managed string and never
        // freed here.
        var text = _getString(Renderer);
        return text is null ? "" : Marshal.PtrToStringUTF8((nint)text) ?? "";
    }

    /// <summary>
    /// Only for names that yield a single number, such as MaxSamples: GL writes as many integers as
    /// the name has, and there is room for one. A name GL rejects leaves the 0.
    /// </summary>
    public static int GetInteger(int name)
    {
        var value = 0;
        _getIntegerv(name, &value);
        return value;
    }

    /// <summary>A framebuffer with a multisampled colour and depth buffer; 0 when the driver refuses it.</summary>
    public static uint CreateMultisampled(int width, int height, int samples, out uint color, out uint depth, out int actualSamples)
    {
        uint fbo, c, d;
        _genFramebuffers(1, &fbo);
        _genRenderbuffers(1, &c);
        _genRenderbuffers(1, &d);
        _bindRenderbuffer(Renderbuffer, c);
        _renderbufferStorageMultisample(Renderbuffer, samples, Rgba8, width, height);
        var got = 0;
        // Asks about the renderbuffer bound at this moment, so it has to come before the depth
        // buffer is bound. GL may allot more samples than requested: a request for 3 can report 4.
        _getRenderbufferParameteriv(Renderbuffer, RenderbufferSamples, &got);
        _bindRenderbuffer(Renderbuffer, d);
        _renderbufferStorageMultisample(Renderbuffer, samples, DepthComponent24, width, height);
        _bindRenderbuffer(Renderbuffer, 0);
        _bindFramebuffer(Framebuffer, fbo);
        _framebufferRenderbuffer(Framebuffer, ColorAttachment0, Renderbuffer, c);
        _framebufferRenderbuffer(Framebuffer, DepthAttachment, Renderbuffer, d);
        var complete = _checkFramebufferStatus(Framebuffer) == FramebufferComplete;
        _bindFramebuffer(Framebuffer, 0);
        color = c;
        depth = d;
        actualSamples = got;
        // On refusal the three objects are deleted and the ids come back as 0, which
        // DeleteMultisampled skips if it is called with them later. actualSamples still holds what
        // the colour buffer reported, so success is judged by the return value.
        if (!complete)
        {
            DeleteMultisampled(fbo, c, d);
            color = 0;
            depth = 0;
            return 0;
        }
        return fbo;
    }

    public static void DeleteMultisampled(uint fbo, uint color, uint depth)
    {
        if (fbo != 0)
        {
            _deleteFramebuffers(1, &fbo);
        }
        if (color != 0)
        {
            _deleteRenderbuffers(1, &color);
        }
        if (depth != 0)
        {
            _deleteRenderbuffers(1, &depth);
        }
    }

    /// <summary>Copies (and resolves) the colour of one framebuffer into another, scaling (filtered) if the sizes differ.</summary>
    public static void Blit(uint from, int fromWidth, int fromHeight, uint to, int toWidth, int toHeight)
    {
        _bindFramebuffer(ReadFramebuffer, from);
        _bindFramebuffer(DrawFramebuffer, to);
        // Equal sizes copy pixel for pixel; 1280x720 into 1920x1080 takes the linear filter. GL
        // resolves a multisampled source only between rectangles of equal size, so such a buffer
        // is resolved at its own size before any scaling.
        var filter = fromWidth == toWidth && fromHeight == toHeight ? Nearest : Linear;
        _blitFramebuffer(0, 0, fromWidth, fromHeight, 0, 0, toWidth, toHeight, ColorBufferBit, filter);
        _bindFramebuffer(Framebuffer, 0);
    }

    /// <summary>Sends what was drawn so far on to be filled, without waiting for it (nothing where the calls are missing).</summary>
    public static void Flush()
    {
        if (Loaded)
        {
            _flush();
        }
    }

    public static uint CreateQuery()
    {
        uint id;
        _genQueries(1, &id);
        return id;
    }

    public static void DeleteQuery(uint id)
    {
        if (id != 0)
        {
            _deleteQueries(1, &id);
        }
    }

    /// <summary>
    /// GL allows one active query for this target at a time, so each begin needs its end before the
    /// next. The end takes no id because it closes whichever query is active.
    /// </summary>
    public static void BeginSamplesPassed(uint query) => _beginQuery(SamplesPassed, query);

    public static void EndSamplesPassed() => _endQuery(SamplesPassed);

    /// <summary>The samples that passed the depth test between begin and end (waits for the drawing to finish).</summary>
    public static long QueryResultOf(uint query)
    {
        uint value = 0;
        // Asking for the result itself, not whether it is ready, is what makes this wait. Samples
        // are counted, not pixels: covering 1280x720 once at 4 samples gives 3,686,400.
        _getQueryObjectuiv(query, QueryResult, &value);
        return value;
    }

    private static bool Load()
    {
        // Resolved the way the binding's own assembly finds it, so this reaches the copy already
        // in the process, whose pointers its loader filled.
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var library))
        {
            return false;
        }
        bool ok = true;
        // For "glFlush" this reads the variable exported as "glad_glFlush". A missing export or a
        // null in it clears ok but does not stop the lookups, so one absent function makes
        // Available false while the others are still stored.
        nint Get(string name)
        {
            // The library's loader keeps each entry point in an exported pointer variable.
            if (!NativeLibrary.TryGetExport(library, "glad_" + name, out var slot) || *(nint*)slot == 0)
            {
                ok = false;
                return 0;
            }
            return *(nint*)slot;
        }
        // Each cast must match the C signature exactly, in order and width, because nothing checks
        // it when the pointer is called.
        _genFramebuffers = (delegate* unmanaged<int, uint*, void>)Get("glGenFramebuffers");
        _bindFramebuffer = (delegate* unmanaged<int, uint, void>)Get("glBindFramebuffer");
        _genRenderbuffers = (delegate* unmanaged<int, uint*, void>)Get("glGenRenderbuffers");
        _bindRenderbuffer = (delegate* unmanaged<int, uint, void>)Get("glBindRenderbuffer");
        _renderbufferStorageMultisample = (delegate* unmanaged<int, int, int, int, int, void>)Get("glRenderbufferStorageMultisample");
        _framebufferRenderbuffer = (delegate* unmanaged<int, int, int, uint, void>)Get("glFramebufferRenderbuffer");
        _checkFramebufferStatus = (delegate* unmanaged<int, int>)Get("glCheckFramebufferStatus");
        _blitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void>)Get("glBlitFramebuffer");
        _deleteFramebuffers = (delegate* unmanaged<int, uint*, void>)Get("glDeleteFramebuffers");
        _deleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)Get("glDeleteRenderbuffers");
        _getIntegerv = (delegate* unmanaged<int, int*, void>)Get("glGetIntegerv");
        _getString = (delegate* unmanaged<int, byte*>)Get("glGetString");
        _genQueries = (delegate* unmanaged<int, uint*, void>)Get("glGenQueries");
        _beginQuery = (delegate* unmanaged<int, uint, void>)Get("glBeginQuery");
        _endQuery = (delegate* unmanaged<int, void>)Get("glEndQuery");
        _getQueryObjectuiv = (delegate* unmanaged<uint, int, uint*, void>)Get("glGetQueryObjectuiv");
        _deleteQueries = (delegate* unmanaged<int, uint*, void>)Get("glDeleteQueries");
        _getRenderbufferParameteriv = (delegate* unmanaged<int, int, int*, void>)Get("glGetRenderbufferParameteriv");
        _flush = (delegate* unmanaged<void>)Get("glFlush");
        return ok;
    }
}
