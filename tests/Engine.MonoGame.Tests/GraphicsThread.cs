using System.Collections.Concurrent;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Engine.MonoGame.Tests;

/// <summary>
/// A hidden game window and its graphics device on a thread of their own; tests hand it work to run there, since GL
/// calls must come from the thread that owns the context. Needs a display (the tests run under Xvfb).
/// </summary>
public sealed class GraphicsThread : IDisposable
{
    private readonly BlockingCollection<Action> _work = new();
    private readonly Thread _thread;
    private readonly TaskCompletionSource _ready = new();
    private Game? _game;

    public GraphicsThread()
    {
        _thread = new Thread(Loop) { IsBackground = true, Name = "graphics tests" };
        _thread.Start();
        _ready.Task.GetAwaiter().GetResult();
    }

    public GraphicsDevice Device => _game?.GraphicsDevice ?? throw new InvalidOperationException("no graphics device");

    public T Run<T>(Func<GraphicsDevice, T> work)
    {
        var done = new TaskCompletionSource<T>();
        _work.Add(() =>
        {
            try { done.SetResult(work(Device)); }
            catch (Exception e) { done.SetException(e); }
        });
        return done.Task.GetAwaiter().GetResult();
    }

    private void Loop()
    {
        try
        {
            _game = new Game();
            var manager = new GraphicsDeviceManager(_game) { PreferredBackBufferWidth = 320, PreferredBackBufferHeight = 180 };
            ((IGraphicsDeviceManager)manager).CreateDevice();
            _ready.SetResult();
        }
        catch (Exception e)
        {
            _ready.SetException(e);
            return;
        }
        foreach (var work in _work.GetConsumingEnumerable()) work();
        _game.Dispose();
    }

    public void Dispose()
    {
        _work.CompleteAdding();
        _thread.Join(TimeSpan.FromSeconds(10));
    }
}

[CollectionDefinition(Name)]
public sealed class GraphicsCollection : ICollectionFixture<GraphicsThread>
{
    public const string Name = "graphics device";
}
