using Kavo.Engine.Frame;

namespace Kavo.Engine;

/// <summary>The animation step of the frame: legacy animations, animators, then playing animation graphs.</summary>
/// <remarks>
/// Components join while they run (between OnEnable and OnDisable), graphs while they play. An animator
/// driven by a playing graph skips its own evaluation; the graph poses it. A failure of one member is
/// logged and the others still run.
/// </remarks>
public sealed class AnimationSystem : EngineSystem
{
    internal MemberList<Animation> Animations { get; } = new();

    internal MemberList<Animator> Animators { get; } = new();

    internal MemberList<AnimationGraph> Graphs { get; } = new();

    public override void Animate(float deltaTime)
    {
        for (int i = 0; i < Animations.Count; i++)
        {
            try
            {
                Animations[i]?.Advance(deltaTime);
            }
            catch (Exception e)
            {
                Engine.Log.LogException(e);
            }
        }
        Animations.Compact();

        for (int i = 0; i < Animators.Count; i++)
        {
            try
            {
                if (Animators[i] is { IsDrivenByGraph: false } animator) animator.Evaluate(deltaTime);
            }
            catch (Exception e)
            {
                Engine.Log.LogException(e);
            }
        }
        Animators.Compact();

        for (int i = 0; i < Graphs.Count; i++)
        {
            try
            {
                Graphs[i]?.Evaluate(deltaTime);
            }
            catch (Exception e)
            {
                Engine.Log.LogException(e);
            }
        }
        Graphs.Compact();
    }

    public override void Shutdown()
    {
        Animations.Clear();
        Animators.Clear();
        Graphs.Clear();
    }
}
