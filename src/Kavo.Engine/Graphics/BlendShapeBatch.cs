using System.Runtime.ExceptionServices;

namespace Kavo.Engine;

/// <summary>Applies the blend shapes of several renderers side by side: the calling thread takes one, the thread pool the rest.</summary>
/// <remarks>Work items and the countdown are kept and reused, so a frame allocates nothing. A failure is thrown on the calling thread.</remarks>
internal sealed class BlendShapeBatch : IDisposable
{
    private readonly CountdownEvent _done = new(0);
    private readonly List<Work> _work = new();

    public void Run(List<SkinnedMeshRenderer> renderers)
    {
        if (renderers.Count == 0) return;
        while (_work.Count < renderers.Count - 1) _work.Add(new Work(_done));
        _done.Reset(renderers.Count - 1);
        for (int i = 1; i < renderers.Count; i++)
        {
            _work[i - 1].Renderer = renderers[i];
            ThreadPool.UnsafeQueueUserWorkItem(_work[i - 1], preferLocal: false);
        }
        Exception? failure = null;
        try
        {
            renderers[0].ApplyBlendShapes();
        }
        catch (Exception e)
        {
            failure = e;
        }
        _done.Wait();
        for (int i = 0; i < renderers.Count - 1; i++)
        {
            failure ??= _work[i].Failure;
            _work[i].Renderer = null;
            _work[i].Failure = null;
        }
        if (failure is not null) ExceptionDispatchInfo.Throw(failure);
    }

    public void Dispose() => _done.Dispose();

    private sealed class Work(CountdownEvent done) : IThreadPoolWorkItem
    {
        public SkinnedMeshRenderer? Renderer;
        public Exception? Failure;

        public void Execute()
        {
            try
            {
                Renderer!.ApplyBlendShapes();
            }
            catch (Exception e)
            {
                Failure = e;
            }
            finally
            {
                done.Signal();
            }
        }
    }
}
