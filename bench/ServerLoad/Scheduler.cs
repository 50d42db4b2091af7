using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net.Sockets;

namespace ServerLoad;

/// <summary>
/// Sends frames at their due time from one thread: sleeps while the next one is far, and in the last
/// milliseconds yields the core instead of sleeping, so the send time follows the schedule closely without
/// starving the receiving threads of its process. Clients hand frames over through a lock-free queue; only this
/// thread touches the ordered queue.
/// </summary>
internal sealed class Scheduler : IDisposable
{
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
            if (_queue.Count == 0 || due - now > Stopwatch.Frequency / 333)
                Thread.Sleep(1);
            else
                Thread.Yield();
        }
    }

    public void Dispose()
    {
        _stop = true;
        _thread.Join();
    }
}
