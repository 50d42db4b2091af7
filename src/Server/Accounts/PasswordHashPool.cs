using System.Collections.Concurrent;

namespace Server.Accounts;

/// <summary>
/// Threads of their own for the slow password hashes, fewer than the cores, with a short queue: a storm of
/// sign-ups and logins waits here (or is turned away) instead of taking the thread pool from every other request.
/// </summary>
public sealed class PasswordHashPool : IDisposable
{
    private readonly BlockingCollection<Action> _work;
    private readonly Thread[] _threads;

    /// <param name="workers">Hashes at once; 0: half the cores (at least one).</param>
    /// <param name="queue">Hashes that may wait for a worker; more are refused.</param>
    public PasswordHashPool(int workers = 0, int queue = 32)
    {
        Workers = workers > 0 ? workers : Math.Max(1, Environment.ProcessorCount / 2);
        _work = new BlockingCollection<Action>(Math.Max(1, queue));
        _threads = new Thread[Workers];
        for (int i = 0; i < Workers; i++)
        {
            _threads[i] = new Thread(Work) { IsBackground = true, Name = $"password hash {i}" };
            _threads[i].Start();
        }
    }

    public int Workers { get; }

    /// <summary>Runs <paramref name="hash"/> on a worker; throws <see cref="PasswordPoolFullException"/> when the queue is full.</summary>
    public Task<T> RunAsync<T>(Func<T> hash)
    {
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        void Run()
        {
            try
            {
                done.SetResult(hash());
            }
            catch (Exception e)
            {
                done.SetException(e);
            }
        }
        if (!_work.TryAdd(Run))
            throw new PasswordPoolFullException();
        return done.Task;
    }

    private void Work()
    {
        foreach (var run in _work.GetConsumingEnumerable())
            run();
    }

    public void Dispose() => _work.CompleteAdding();
}
