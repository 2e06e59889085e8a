using System;
using System.Runtime.ExceptionServices;
using System.Threading;

namespace Tessarine.Desktop;

/// <summary>
/// Work on a thread of its own, started at once: the thread pool takes a few milliseconds to start its first
/// task, and nothing else in the game needs it.
/// </summary>
internal sealed class Background<T>
{
    private readonly ManualResetEventSlim done = new();
    private T result = default!;
    private ExceptionDispatchInfo? failure;

    /// <param name="after">Run on the same thread once the result is handed over; <see cref="Result"/> does not wait for it.</param>
    public Background(string name, Func<T> work, Action? after = null)
    {
        new Thread(() =>
        {
            try
            {
                result = work();
            }
            catch (Exception e)
            {
                failure = ExceptionDispatchInfo.Capture(e);
            }
            finally
            {
                done.Set();
            }
            after?.Invoke();
        }) { IsBackground = true, Name = name }.Start();
    }

    /// <summary>Waits for the work; its exception, if it threw, is thrown here.</summary>
    public T Result
    {
        get
        {
            done.Wait();
            failure?.Throw();
            return result;
        }
    }
}
