using KavoAvatar.Tests.Resources;

namespace KavoAvatar.Tests.Custom;

/// <summary>The read-back checks with the face skinned by the device's compute kernel.</summary>
public sealed class SkinAttachReadBackComputeSkinningTests(SampleContentTests.Sample sample) : SkinAttachReadBackTests(sample, computeSkinning: true);
