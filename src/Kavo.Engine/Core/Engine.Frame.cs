using System.Diagnostics;

namespace Kavo.Engine;

public sealed partial class Engine
{
    // A long stall would otherwise run hundreds of fixed steps in one frame.
    private const int MaxFixedStepsPerFrame = 8;

    private readonly List<EngineObject> _pendingDestroys = new();

    /// <summary>Runs one frame in the engine's fixed order.</summary>
    /// <remarks>
    /// 1. clock, <see cref="EngineSystem.BeginFrame"/>; 2. fixed steps (FixedUpdate, then the systems' fixed step);
    /// 3. Start of newly active behaviours, Update in execution order, sequences waiting one frame;
    /// 4. animation; 5. LateUpdate; 6. rendering (<see cref="RenderSystem"/> first, then the systems' render step);
    /// 7. end-of-frame sequences, deferred destroys, the systems' end of frame, screenshots and present.
    /// </remarks>
    public void Step()
    {
        AssertMainThread(nameof(Step));
        FrameTime.Advance(Clock.Seconds, MaximumDeltaTime);
        Input.BeginFrame();
        RunGraphics(SystemStage.BeginFrame);
        Displays.ApplyPending(Log);
        RunSystems(SystemStage.BeginFrame, 0f);

        FrameTime.FixedAccumulator += FrameTime.DeltaTime;
        int fixedSteps = 0;
        while (FrameTime.FixedAccumulator >= FixedDeltaTime && FixedDeltaTime > 0f)
        {
            FrameTime.FixedAccumulator -= FixedDeltaTime;
            if (++fixedSteps > MaxFixedStepsPerFrame) continue;
            FrameTime.InFixedStep = true;
            FrameTime.FixedTime += FixedDeltaTime;
            Behaviours.RunFixedUpdate(Log);
            RunSystems(SystemStage.FixedStep, FixedDeltaTime);
            FrameTime.InFixedStep = false;
        }

        Behaviours.RunPendingStarts(Log);
        Behaviours.RunUpdate(Log);
        Sequences.RunNextFrame(FrameTime.FrameCount, Log);

        RunSystems(SystemStage.Animate, FrameTime.DeltaTime);

        Behaviours.RunLateUpdate(Log);

        RunGraphics(SystemStage.Render);
        RunSystems(SystemStage.Render, 0f);

        Sequences.RunEndOfFrame(Log);
        RunDeferredDestroys();
        RunSystems(SystemStage.EndFrame, 0f);
        RunGraphics(SystemStage.EndFrame);
    }

    // The render system brackets the other systems: window events first, cameras before overlays, present last.
    private void RunGraphics(SystemStage stage)
    {
        try
        {
            switch (stage)
            {
                case SystemStage.BeginFrame: Graphics.BeginFrame(); break;
                case SystemStage.Render: Graphics.Render(); break;
                case SystemStage.EndFrame: Graphics.EndFrame(); break;
            }
        }
        catch (Exception e)
        {
            Log.LogException(e);
        }
    }

    /// <summary>Steps frames until <see cref="Application.Quit"/> or until <paramref name="keepRunning"/> answers false.</summary>
    /// <remarks>Honours <see cref="TargetFrameRate"/> with wall-clock pacing when vertical sync is off.</remarks>
    public void Run(Func<bool>? keepRunning = null)
    {
        var pacer = Stopwatch.StartNew();
        double nextFrameAt = 0;
        while (!QuitRequested && (keepRunning?.Invoke() ?? true))
        {
            Step();
            if (TargetFrameRate <= 0 || VSyncCount > 0) continue;
            double period = 1.0 / TargetFrameRate;
            nextFrameAt = Math.Max(nextFrameAt + period, pacer.Elapsed.TotalSeconds - period);
            WaitUntil(pacer, nextFrameAt);
        }
    }

    private static void WaitUntil(Stopwatch pacer, double seconds)
    {
        double remaining = seconds - pacer.Elapsed.TotalSeconds;
        if (remaining > 0.002) Thread.Sleep(TimeSpan.FromSeconds(remaining - 0.001));
        while (pacer.Elapsed.TotalSeconds < seconds) Thread.SpinWait(64);
    }

    internal void ScheduleDestroy(EngineObject obj)
    {
        if (obj.IsDestroyPending) return;
        obj.IsDestroyPending = true;
        _pendingDestroys.Add(obj);
    }

    private void RunDeferredDestroys()
    {
        // Destroying may schedule further destroys; those run in the same pass.
        for (int i = 0; i < _pendingDestroys.Count; i++)
        {
            var obj = _pendingDestroys[i];
            if (!obj.IsAlive) continue;
            try
            {
                obj.DestroyNow();
            }
            catch (Exception e)
            {
                Log.LogException(e);
            }
        }
        _pendingDestroys.Clear();
    }

    private enum SystemStage { BeginFrame, FixedStep, Animate, Render, EndFrame }

    // One failing system must not take the frame down; its error goes to the log.
    private void RunSystems(SystemStage stage, float dt)
    {
        for (int i = 0; i < _systems.Count; i++)
        {
            var system = _systems[i];
            try
            {
                switch (stage)
                {
                    case SystemStage.BeginFrame: system.BeginFrame(); break;
                    case SystemStage.FixedStep: system.FixedStep(dt); break;
                    case SystemStage.Animate: system.Animate(dt); break;
                    case SystemStage.Render: system.Render(); break;
                    case SystemStage.EndFrame: system.EndFrame(); break;
                }
            }
            catch (Exception e)
            {
                Log.LogException(e);
            }
        }
    }
}
