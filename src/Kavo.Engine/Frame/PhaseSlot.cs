namespace Kavo.Engine.Frame;

/// <summary>Where a behaviour sits in one phase list, so that removal is constant time.</summary>
internal struct PhaseSlot
{
    public PhaseList.Bucket? Bucket;
    public int Index;
}
