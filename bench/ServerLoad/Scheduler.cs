using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net.Sockets;

namespace ServerLoad;

/// <summary>
/// Sends frames at their due time from one thread: sleeps until the next one is due (in microseconds on Linux,
/// so the thread neither spins a core away from the receiving threads nor sends late by a millisecond).
/// Clients hand frames over through a lock-free queue; only this thread touches the ordered queue.
/// </summary>
internal sealed partial class Scheduler : IDisposable
{
    private static readonly bool Micro = OperatingSystem.IsLinux();
    private static readonly long TicksPerMicro = Math.Max(1, Stopwatch.Frequency / 1_000_000);

    private readonly ConcurrentQueue<(long Due, Socket Socket, byte[] Frame, Run Run)> _incoming = new();
    private readonly PriorityQueue<(Socket Socket, byte[] Frame, Run Run), long> _queue = new(1 << 16);
    private readonly Thread _thread;
    private volatile bool _stop;

    public Scheduler()
    {
        _thread = new Thread(Loop) { IsBackground = true, Name = "load scheduler", Priority = ThreadPriority.AboveNormal };
        _thread.Start();
    }

    public void At(long due, Socket socket, byte[] frame, Run run) => _incoming.Enqueue((due, socket, frame, run));

    private void Loop()
    {
        while (!_stop)
        {
            while (_incoming.TryDequeue(out var item))
                _queue.Enqueue((item.Socket, item.Frame, item.Run), item.Due);

            long now = Stopwatch.GetTimestamp();
            if (_queue.TryPeek(out var next, out long due) && due <= now)
            {
                _queue.Dequeue();
                try
                {
                    next.Socket.Send(next.Frame);
                    next.Run.Sent();
                }
                catch (SocketException)
                {
                }
                catch (ObjectDisposedException)
                {
                }
                continue;
            }
            if (_queue.Count == 0 || due - now > Stopwatch.Frequency / 500)
                Thread.Sleep(1);
            else if (Micro)
                // The wake-up comes some tens of microseconds after the time asked (the timer slack).
                _ = USleep((uint)Math.Max(0, (due - now) / TicksPerMicro - 50));
            else
                Thread.Yield();
        }
    }

    [System.Runtime.InteropServices.LibraryImport("libc", EntryPoint = "usleep")]
    private static partial int USleep(uint microseconds);

    public void Dispose()
    {
        _stop = true;
        _thread.Join();
    }
}
