using System.Collections.Concurrent;

namespace Versefold.Platform.Recording;

/// <summary>
/// A thread that writes queued items into ffmpeg's standard input, so the frame thread never
/// waits on the encoder unless the queue is full. Closing the input after the last item tells
/// ffmpeg the stream has ended. A write error (ffmpeg gone) is reported once and the rest of
/// the queue is released unwritten.
/// </summary>
internal sealed class InputFeeder<T>
{
    private readonly BlockingCollection<T> _queue;
    private readonly Stream _input;
    private readonly Action<Stream, T> _write;
    private readonly Action<T> _release;
    private readonly Action<Exception> _failed;
    private readonly CancellationToken _abort;
    private readonly TaskCompletionSource _done = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public InputFeeder(string name, Stream input, int capacity, Action<Stream, T> write, Action<T> release,
        Action<Exception> failed, CancellationToken abort)
    {
        _queue = new BlockingCollection<T>(capacity);
        _input = input;
        _write = write;
        _release = release;
        _failed = failed;
        _abort = abort;
        new Thread(Run) { Name = name, IsBackground = true }.Start();
    }

    /// <summary>Ends when everything was written and the input closed; faults on a write error.</summary>
    public Task Completion => _done.Task;

    /// <summary>Queues an item, waiting while the queue is full; false once the recording is aborted.</summary>
    public bool TryAdd(T item)
    {
        try
        {
            _queue.Add(item, _abort);
            return true;
        }
        catch (Exception e) when (e is OperationCanceledException or InvalidOperationException)
        {
            _release(item);
            return false;
        }
    }

    public void Complete() => _queue.CompleteAdding();

    private void Run()
    {
        try
        {
            foreach (var item in _queue.GetConsumingEnumerable(_abort))
                WriteAndRelease(item);
            _input.Dispose();
            _done.SetResult();
        }
        catch (Exception e)
        {
            DrainUnwritten();
            CloseQuietly();
            if (e is not OperationCanceledException)
                _failed(e);
            _done.SetException(e);
        }
    }

    private void WriteAndRelease(T item)
    {
        try
        {
            _write(_input, item);
        }
        finally
        {
            _release(item);
        }
    }

    private void DrainUnwritten()
    {
        while (_queue.TryTake(out var item))
            _release(item);
    }

    private void CloseQuietly()
    {
        try
        {
            _input.Dispose();
        }
        catch (IOException) { }
    }
}
