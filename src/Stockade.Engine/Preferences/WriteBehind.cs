using System.Runtime.ExceptionServices;

namespace Stockade.Engine.Preferences;

/// <summary>
/// Writes one file off the game's thread. Each <see cref="Submit"/> hands over the file's whole new
/// content, which a worker writes while the game goes on with its frames. Content handed over while
/// a write is under way waits for it; newer content replaces what waits, since only the newest
/// moment of play is worth the disk's time. <see cref="WaitUntilWritten"/> waits for all of it.
/// </summary>
internal sealed class WriteBehind(Action<byte[]> write)
{
    private readonly object gate = new();
    private byte[]? waiting;
    private bool working;
    private int completed;
    private int succeeded;
    private string? lastProblem;
    private ExceptionDispatchInfo? unexpected;

    /// <summary>Hands <paramref name="bytes"/> over to be written; returns at once.</summary>
    public void Submit(byte[] bytes)
    {
        lock (gate)
        {
            waiting = bytes;
            if (working)
                return;
            working = true;
        }
        ThreadPool.UnsafeQueueUserWorkItem(static self => self.WriteWhatWaits(), this, preferLocal: false);
    }

    /// <summary>Waits until everything handed over is written (or has failed).</summary>
    public void WaitUntilWritten()
    {
        lock (gate)
        {
            while (working)
                Monitor.Wait(gate);
        }
    }

    /// <summary>How the writes finished since the last call.</summary>
    public WriteOutcome TakeOutcome()
    {
        lock (gate)
        {
            var taken = new WriteOutcome(completed, succeeded, lastProblem, unexpected);
            completed = succeeded = 0;
            unexpected = null;
            return taken;
        }
    }

    private void WriteWhatWaits()
    {
        while (true)
        {
            byte[] bytes;
            lock (gate)
            {
                if (waiting is null)
                {
                    working = false;
                    Monitor.PulseAll(gate);
                    return;
                }
                bytes = waiting;
                waiting = null;
            }
            string? problem = null;
            ExceptionDispatchInfo? thrown = null;
            try
            {
                write(bytes);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                problem = e.Message;
            }
            catch (Exception e)
            {
                // Not the disk's doing: it is thrown again on the game's thread, where failures are reported.
                problem = e.Message;
                thrown = ExceptionDispatchInfo.Capture(e);
            }
            lock (gate)
            {
                completed++;
                if (problem is null)
                    succeeded++;
                lastProblem = problem;
                unexpected ??= thrown;
            }
        }
    }
}

/// <summary>
/// How the background writes went since it was last asked: how many finished, how many of them
/// went well, why the last of them failed (null when it went well), and an exception that was not
/// the disk's doing.
/// </summary>
internal readonly record struct WriteOutcome(int Completed, int Succeeded, string? LastProblem, ExceptionDispatchInfo? Unexpected);
