namespace Flume.Engine;

/// <summary>Names the field in which an item keeps its place in one <see cref="SlotList{T, TSlot}"/> (-1 when not listed).</summary>
internal interface ISlotIndex<in T>
{
    /// <summary>The item's place field.</summary>
    static abstract ref int Of(T item);
}
