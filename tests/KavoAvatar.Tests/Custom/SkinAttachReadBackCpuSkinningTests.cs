using KavoAvatar.Tests.Resources;

namespace KavoAvatar.Tests.Custom;

/// <summary>The read-back checks with the face skinned on the CPU and uploaded.</summary>
public sealed class SkinAttachReadBackCpuSkinningTests(SampleContentTests.Sample sample) : SkinAttachReadBackTests(sample, computeSkinning: false);
