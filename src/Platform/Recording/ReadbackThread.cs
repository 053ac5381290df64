using System.Collections.Concurrent;
using System.Runtime.InteropServices;
using Raylib_cs;
using Versefold.Platform.Core;

namespace Versefold.Platform.Recording;

/// <summary>
/// Reads finished pictures back on a thread of its own, through a GL context that shares the
/// window's textures. Software GL fills a frame on its own threads after the frame thread has
/// issued it; reading back on the frame thread made that thread wait for the fill and copy the
/// pixels before it could start the next frame. Here the frame thread only marks the picture with
/// a fence and goes on; this thread waits for the fence, reads the picture and hands it on, in the
/// order the pictures were queued. A texture queued here must not be drawn into again until its
/// read is done.
/// </summary>
internal sealed unsafe partial class ReadbackThread : IDisposable
{
    private const string Gl = "libGL.so.1";
    private const uint Framebuffer = 0x8D40, ReadFramebuffer = 0x8CA8, ColorAttachment0 = 0x8CE0, Texture2D = 0x0DE1;
    private const uint Rgba = 0x1908, UnsignedByte = 0x1401, SyncGpuCommandsComplete = 0x9117, TimeoutExpired = 0x911B;
    private static readonly ulong FenceTimeoutNs = 10_000_000_000;

    /// <summary>One picture to read: the texture, the fence after its drawing, where its pixels go, and who gets them.</summary>
    private readonly record struct Job(uint Texture, int Width, int Height, IntPtr Fence, byte[] Pixels, Action<byte[], bool> Done);

    private readonly SharedGlContext _context;
    private readonly BlockingCollection<Job> _jobs = new();
    private readonly Thread _thread;
    private readonly Dictionary<uint, uint> _framebuffers = new();
    private readonly ManualResetEventSlim _started = new();
    private int _pending;
    /// <summary>Pictures queued and pictures whose pixels have been read (handed on or not yet), under <see cref="_readGate"/>.</summary>
    private long _queued, _read;
    private readonly object _readGate = new();
    private bool _current;

    private ReadbackThread(SharedGlContext context)
    {
        _context = context;
        _thread = new Thread(Run) { Name = "frame readback", IsBackground = true };
        _thread.Start();
        // Xlib is used here only while the frame thread waits for it.
        _started.Wait();
    }

    /// <summary>On the frame thread with the window's context current; null where no shared context can be made.</summary>
    public static ReadbackThread? TryStart()
    {
        if (SharedGlContext.TryCreate() is not { } context)
            return null;
        var reader = new ReadbackThread(context);
        if (reader._current)
            return reader;
        reader.Dispose();
        return null;
    }

    /// <summary>
    /// Queues the read of <paramref name="texture"/> as drawn so far into <paramref name="pixels"/>
    /// (rows bottom-up); <paramref name="done"/> gets them on this class's thread, with false when
    /// the read failed. On the frame thread.
    /// </summary>
    public void Enqueue(uint texture, int width, int height, byte[] pixels, Action<byte[], bool> done)
    {
        Rlgl.DrawRenderBatchActive();
        WaitForEarlierReads();
        var fence = FenceSync(SyncGpuCommandsComplete, 0);
        Flush();
        Interlocked.Increment(ref _pending);
        _jobs.Add(new Job(texture, width, height, fence, pixels, done));
    }

    /// <summary>
    /// Software GL keeps a finished picture marked as drawn into until the frame thread starts its
    /// next batch of drawing, and a read of such a picture waits for everything queued after it.
    /// So this picture's drawing is queued only once the pictures before it have been read: the
    /// read of the last one then waits for its own fill alone, while this one was being issued.
    /// (Queued at once, the read of picture N waited for the fill of N + 1 as well, and the frame
    /// thread, waiting for that read before drawing N + 2 into the same target, left software GL
    /// idle while it issued N + 2.)
    /// </summary>
    private void WaitForEarlierReads()
    {
        lock (_readGate)
        {
            while (_read < _queued && _thread.IsAlive)
                Monitor.Wait(_readGate, 50);
            _queued++;
        }
    }

    /// <summary>
    /// Waits until every queued picture has been read and handed on; any thread. On this class's
    /// own thread (a recorder finishing from a hand-off) the pictures before are already handed on.
    /// </summary>
    public void Drain()
    {
        if (Thread.CurrentThread == _thread)
            return;
        SpinWait.SpinUntil(() => Volatile.Read(ref _pending) == 0 || !_thread.IsAlive);
    }

    private void Run()
    {
        _current = _context.MakeCurrent();
        _started.Set();
        if (!_current)
            return;
        try
        {
            foreach (var job in _jobs.GetConsumingEnumerable())
            {
                var ok = false;
                try
                {
                    ok = Read(job);
                }
                catch (Exception e)
                {
                    Log.Info("frame readback: " + e.Message);
                }
                lock (_readGate)
                {
                    _read++;
                    Monitor.PulseAll(_readGate);
                }
                try
                {
                    job.Done(job.Pixels, ok);
                }
                catch (Exception e)
                {
                    Log.Info("frame readback: the picture could not be handed on: " + e.Message);
                }
                finally
                {
                    Interlocked.Decrement(ref _pending);
                }
            }
        }
        finally
        {
            foreach (var fb in _framebuffers.Values)
            {
                var id = fb;
                DeleteFramebuffers(1, &id);
            }
            _context.Release();
        }
    }

    private bool Read(in Job job)
    {
        var waited = ClientWaitSync(job.Fence, 0, FenceTimeoutNs);
        DeleteSync(job.Fence);
        if (waited == TimeoutExpired)
            return false;
        BindFramebuffer(ReadFramebuffer, FramebufferOf(job.Texture));
        fixed (byte* data = job.Pixels)
            ReadPixels(0, 0, job.Width, job.Height, Rgba, UnsignedByte, data);
        return true;
    }

    /// <summary>Framebuffers are not shared between contexts: this one has its own on each texture.</summary>
    private uint FramebufferOf(uint texture)
    {
        if (_framebuffers.TryGetValue(texture, out var fb))
            return fb;
        GenFramebuffers(1, &fb);
        BindFramebuffer(Framebuffer, fb);
        FramebufferTexture2D(Framebuffer, ColorAttachment0, Texture2D, texture, 0);
        return _framebuffers[texture] = fb;
    }

    /// <summary>Reads what is queued, stops the thread and releases its context; on the frame thread.</summary>
    public void Dispose()
    {
        if (_thread.IsAlive)
        {
            Drain();
            _jobs.CompleteAdding();
            _thread.Join();
        }
        _jobs.Dispose();
        _started.Dispose();
        _context.Dispose();
    }

    [LibraryImport(Gl, EntryPoint = "glFenceSync")]
    private static partial IntPtr FenceSync(uint condition, uint flags);

    [LibraryImport(Gl, EntryPoint = "glClientWaitSync")]
    private static partial uint ClientWaitSync(IntPtr sync, uint flags, ulong timeout);

    [LibraryImport(Gl, EntryPoint = "glDeleteSync")]
    private static partial void DeleteSync(IntPtr sync);

    [LibraryImport(Gl, EntryPoint = "glFlush")]
    private static partial void Flush();

    [LibraryImport(Gl, EntryPoint = "glGenFramebuffers")]
    private static partial void GenFramebuffers(int n, uint* framebuffers);

    [LibraryImport(Gl, EntryPoint = "glDeleteFramebuffers")]
    private static partial void DeleteFramebuffers(int n, uint* framebuffers);

    [LibraryImport(Gl, EntryPoint = "glBindFramebuffer")]
    private static partial void BindFramebuffer(uint target, uint framebuffer);

    [LibraryImport(Gl, EntryPoint = "glFramebufferTexture2D")]
    private static partial void FramebufferTexture2D(uint target, uint attachment, uint textureTarget, uint texture, int level);

    [LibraryImport(Gl, EntryPoint = "glReadPixels")]
    private static partial void ReadPixels(int x, int y, int width, int height, uint format, uint type, byte* data);
}
