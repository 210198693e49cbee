namespace Kavo.Engine.Frame;

/// <summary>An object that a system keeps in a <see cref="MemberList{T}"/>; it remembers its own slot.</summary>
internal interface ISystemMember
{
    /// <summary>Index in the member list, or -1 while not registered.</summary>
    int SystemSlot { get; set; }
}
