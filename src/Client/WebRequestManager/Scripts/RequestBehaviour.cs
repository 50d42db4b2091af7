using System.Collections.Concurrent;
using Engine;
using Engine.Nodes;

namespace WebRequestManager.Scripts;

/// <summary>
/// The request host: a component on the application-wide root node "Http", which no scene change removes. Transfers
/// run in the background; each one's finishing step is queued here and runs on the main thread during the frame,
/// in the order the transfers finished.
/// </summary>
public sealed class RequestBehaviour : Component
{
    public const string NodeName = "Http";

    private readonly ConcurrentQueue<Action> _finished = new();
    private int _inFlight;

    /// <summary>Adds the host's node to <paramref name="runtime"/>, beneath every scene and overlay.</summary>
    public static RequestBehaviour Create(Runtime runtime)
    {
        var node = runtime.AddRoot(new Node(NodeName), onTop: false);
        return node.AddComponent(new RequestBehaviour());
    }

    /// <summary>Requests started and not yet called back: in transfer, or finished and waiting for the next frame.</summary>
    public int Pending => Volatile.Read(ref _inFlight) + _finished.Count;

    /// <summary>Requests whose transfer has finished and whose callbacks run in the next frame.</summary>
    public int Waiting => _finished.Count;

    /// <summary>
    /// Runs <paramref name="transfer"/> in the background; the step it returns runs on the main thread in a later frame.
    /// </summary>
    internal bool Start(Func<Task<Action>> transfer)
    {
        if (IsDestroyed)
        {
            Log.Error("An HTTP request was made after the request host was removed; it is not sent");
            return false;
        }
        Interlocked.Increment(ref _inFlight);
        _ = Task.Run(async () =>
        {
            Action finish;
            try { finish = await transfer().ConfigureAwait(false); }
            catch (Exception e)
            {
                // The transfer turns every failure it knows into an outcome; this is the net under it.
                finish = () => Log.Error("An HTTP transfer failed unexpectedly", e);
            }
            // Queued before the count drops, so Pending never reads zero while a callback is still due.
            _finished.Enqueue(finish);
            Interlocked.Decrement(ref _inFlight);
        });
        return true;
    }

    protected override void Update(float dt)
    {
        // Only what had finished when the frame reached here: a callback that starts a request waits for a later frame.
        for (var n = _finished.Count; n > 0 && _finished.TryDequeue(out var finish); n--)
        {
            try { finish(); }
            catch (Exception e) { Log.Error("Finishing an HTTP request failed", e); Log.Error(e.ToString()); }
        }
    }

    protected override void OnDestroy()
    {
        if (Pending > 0) Log.Warn($"The request host was removed with {Pending} request(s) pending; they will not call back");
    }
}
