namespace Kavo.Engine;

/// <summary>One bone influence of a vertex.</summary>
public readonly record struct BoneWeight1(int BoneIndex, float Weight);
