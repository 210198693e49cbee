using Kavo.Engine;

namespace KavoAvatar;

/// <summary>References to a model's make-up resources that a model may carry; authored data only, read by no behaviour.</summary>
public sealed class ModelMakeUpConfig : Component
{
    public Node? hair;
    public Node? glasses;
    public Node? rootBones;
    public Node? faceNode;
    public Material? face;
    public Material? torso;
    public Texture? irises;
    public Texture? lip;
    public Texture? eyebrows;
    public Texture? beard;
    public Texture? alphaTex;
    public Texture? faceUV;
    public ComputeShader? combineShader;
    public ComputeShader? copyShader;
}
