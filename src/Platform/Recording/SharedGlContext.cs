/*
 * Builds the GLX objects a second thread needs to use the window's textures, through direct calls
 * into libGL and libX11. TryCreate takes the display and context current on its thread, makes a
 * pbuffer and a context that shares with the window's, and hands both to the instance, or returns
 * null. The reading thread calls MakeCurrent before its GL work and Release after it, and Dispose
 * may destroy the pair only then. The display is borrowed from the window and is not closed here.
 */
using System.Runtime.InteropServices;
using Versefold.Platform.Core;

namespace Versefold.Platform.Recording;

/// <summary>
/// A second GLX context that shares the window context's textures, current on a 1 × 1 pbuffer:
/// another thread can read pictures through it. Made on the frame thread while the window's
/// context is current there; null where the window's context is not GLX (Wayland's EGL, no window).
/// </summary>
internal sealed unsafe partial class SharedGlContext : IDisposable
{
    private const string Gl = "libGL.so.1";
    private const int DrawableType = 0x8010, RenderType = 0x8011, PbufferBit = 0x4, RgbaBit = 0x1;
    private const int PbufferWidth = 0x8041, PbufferHeight = 0x8040, RgbaType = 0x8014;

    private readonly IntPtr _display;
    /// <summary>
    /// Zero once disposed; Dispose tests this to see whether anything is left to destroy.
    /// </summary>
    private IntPtr _context;
    private IntPtr _pbuffer;

    private SharedGlContext(IntPtr display, IntPtr context, IntPtr pbuffer) =>
        (_display, _context, _pbuffer) = (display, context, pbuffer);

    public static SharedGlContext? TryCreate()
    {
        // The native libraries are bound at the first call into them, so a missing library or
        // entry point surfaces inside this block and becomes null.
        try
        {
            var display = GetCurrentDisplay();
            var window = GetCurrentContext();
            if (display == IntPtr.Zero || window == IntPtr.Zero)
                return null;
            // GLX reads attributes as name and value pairs up to a terminating 0; without that 0
            // it would read past the array.
            int* wanted = stackalloc int[] { DrawableType, PbufferBit, RenderType, RgbaBit, 0 };
            var configs = ChooseFBConfig(display, DefaultScreen(display), wanted, out var count);
            if (configs == null || count == 0)
                return null;
            var config = configs[0];
            // The array was allocated by the X side, so XFree must release it; the config handle
            // copied out of it stays valid.
            Free(configs);
            int* size = stackalloc int[] { PbufferWidth, 1, PbufferHeight, 1, 0 };
            var pbuffer = CreatePbuffer(display, config, size);
            // Passing the window's context as the share argument makes its texture names valid in
            // the new one.
            var context = pbuffer == IntPtr.Zero ? IntPtr.Zero : CreateNewContext(display, config, RgbaType, window, 1);
            if (context == IntPtr.Zero)
            {
                // No instance exists yet to own the pbuffer, so it is destroyed here when only the
                // context failed.
                if (pbuffer != IntPtr.Zero)
                    DestroyPbuffer(display, pbuffer);
                return null;
            }
            return new SharedGlContext(display, context, pbuffer);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Info("no shared GL context (" + e.Message + ")");
            return null;
        }
    }

    /// <summary>Makes it current on the calling thread; false when GLX refuses.</summary>
    public bool MakeCurrent() => MakeContextCurrent(_display, _pbuffer, _pbuffer, _context) != 0;

    /// <summary>Leaves the calling thread without a context.</summary>
    public void Release() => MakeContextCurrent(_display, IntPtr.Zero, IntPtr.Zero, IntPtr.Zero);

    /// <summary>On the frame thread, once no thread has it current.</summary>
    public void Dispose()
    {
        // A second Dispose returns here, because the first one zeroed both handles.
        if (_context == IntPtr.Zero)
            return;
        DestroyContext(_display, _context);
        DestroyPbuffer(_display, _pbuffer);
        (_context, _pbuffer) = (IntPtr.Zero, IntPtr.Zero);
    }

    [LibraryImport(Gl, EntryPoint = "glXGetCurrentDisplay")]
    private static partial IntPtr GetCurrentDisplay();

    [LibraryImport(Gl, EntryPoint = "glXGetCurrentContext")]
    private static partial IntPtr GetCurrentContext();

    [LibraryImport(Gl, EntryPoint = "glXChooseFBConfig")]
    private static partial IntPtr* ChooseFBConfig(IntPtr display, int screen, int* attributes, out int count);

    [LibraryImport(Gl, EntryPoint = "glXCreatePbuffer")]
    private static partial IntPtr CreatePbuffer(IntPtr display, IntPtr config, int* attributes);

    [LibraryImport(Gl, EntryPoint = "glXDestroyPbuffer")]
    private static partial void DestroyPbuffer(IntPtr display, IntPtr pbuffer);

    [LibraryImport(Gl, EntryPoint = "glXCreateNewContext")]
    private static partial IntPtr CreateNewContext(IntPtr display, IntPtr config, int renderType, IntPtr share, int direct);

    [LibraryImport(Gl, EntryPoint = "glXDestroyContext")]
    private static partial void DestroyContext(IntPtr display, IntPtr context);

    [LibraryImport(Gl, EntryPoint = "glXMakeContextCurrent")]
    private static partial int MakeContextCurrent(IntPtr display, IntPtr draw, IntPtr read, IntPtr context);

    [LibraryImport("libX11.so.6", EntryPoint = "XDefaultScreen")]
    private static partial int DefaultScreen(IntPtr display);

    [LibraryImport("libX11.so.6", EntryPoint = "XFree")]
    private static partial int Free(void* data);
}
