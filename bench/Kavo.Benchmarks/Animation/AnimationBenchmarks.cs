/*
 * Measures an engine frame while a chain of 60 bones is posed by a legacy animation, an animator,
 * or an animator blended with a second clip in a graph. Setup builds the rig, starts the driver
 * that Kind selects and runs a few frames so that the measured ones find their bindings made. Each
 * Frame call moves the manual clock on and steps the engine, so animation time advances by the
 * same amount however long a run takes.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kavo.Engine;

namespace Kavo.Benchmarks.Animation;

/// <summary>One frame of a 60-bone skeleton posed by a looping clip through each kind of animation driver.</summary>
[MemoryDiagnoser]
public class AnimationBenchmarks
{
    private const int BoneCount = 60;

    private Kavo.Engine.Engine _engine = null!;
    private ManualClock _clock = null!;
    private AnimationGraph? _graph;

    public enum Driver { Legacy, Animator, GraphMixer }

    [Params(Driver.Legacy, Driver.Animator, Driver.GraphMixer)]
    public Driver Kind;

    [GlobalSetup]
    public void Setup()
    {
        _clock = new ManualClock();
        _engine = Kavo.Engine.Engine.Create(new EngineOptions(_clock, ConsoleLogMinimum: null));
        var root = new Node("Rig");
        var clip = BuildSkeletonClip(root, "wave", 20f);
        // Has to follow the first build: with addBones false the bones are looked up, not made, so
        // both clips address the same 60 nodes.
        var other = BuildSkeletonClip(root, "sway", -20f, addBones: false);

        switch (Kind)
        {
            case Driver.Legacy:
                var animation = root.AddComponent<Kavo.Engine.Animation>();
                animation.AddClip(clip, clip.Name);
                animation.Play(clip.Name);
                break;
            case Driver.Animator:
                AddAnimator(root, clip);
                break;
            case Driver.GraphMixer:
                var animator = AddAnimator(root, clip);
                _graph = new AnimationGraph("Body");
                var mixer = _graph.CreateMixer(2);
                _graph.CreateOutput("Anim", animator, mixer);
                _graph.Connect(_graph.CreateController(animator), mixer, 0);
                _graph.Connect(_graph.CreateClip(other), mixer, 1);
                // Both inputs carry weight, so a frame has to blend the controller's 20 degree
                // swing with the clip's -20 degree one.
                mixer.SetInputWeight(0, 0.5f);
                mixer.SetInputWeight(1, 0.5f);
                _graph.Play();
                break;
        }
        // Warm up: bindings are made on the first frames.
        for (int i = 0; i < 3; i++) Frame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _graph?.Destroy();
        _engine.Dispose();
    }

    [Benchmark]
    public void Frame()
    {
        _clock.Advance(0.01);
        _engine.Step();
    }

    private static Animator AddAnimator(Node root, AnimationClip clip)
    {
        var animator = root.AddComponent<Animator>();
        animator.controller = new AnimatorController
        {
            states = [new AnimatorControllerState { name = "Idle", clip = clip, loop = true }],
        };
        return animator;
    }

    // A chain of bones, each turned back and forth by a three-key rotation curve.
    private static AnimationClip BuildSkeletonClip(Node root, string name, float degrees, bool addBones = true)
    {
        var clip = new AnimationClip(name) { WrapMode = WrapMode.Loop };
        var parent = root;
        var path = "";
        var turn = Quat.Euler(0f, 0f, degrees);
        for (int i = 0; i < BoneCount; i++)
        {
            var boneName = "b" + i;
            // Paths are relative to the root and grow with the chain; for i = 2 it is b0/b1/b2.
            path = path.Length == 0 ? boneName : path + "/" + boneName;
            parent = addBones ? new Node(boneName, parent) : parent.Find(boneName)!;
            // Three keys of four floats each: identity at 0, the turn at 0.5 and identity again at
            // 1, so the loop closes without a jump.
            clip.AddCurve(new ClipCurve(path, CurveProperty.LocalRotation, [0f, 0.5f, 1f],
                [0, 0, 0, 1, turn.X, turn.Y, turn.Z, turn.W, 0, 0, 0, 1]));
        }
        return clip;
    }
}
