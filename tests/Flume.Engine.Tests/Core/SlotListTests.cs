/*
 * Checks that SlotList refuses duplicates and fills a removal's hole with its last item, while
 * each item carries its own index in a field reached through ItemSlot.
 */
namespace Flume.Engine.Tests.Core;

public class SlotListTests
{
    private sealed class Item(string name)
    {
        public readonly string Name = name;
        public int Place = -1;
    }

    private struct ItemSlot : ISlotIndex<Item>
    {
        /// <summary>
        /// Returns a reference, so the list can write the index into the item.
        /// </summary>
        public static ref int Of(Item item) => ref item.Place;
    }

    [Fact]
    public void Removing_moves_the_last_item_into_the_hole_and_every_item_knows_its_place()
    {
        var list = new SlotList<Item, ItemSlot>();
        var (a, b, c) = (new Item("a"), new Item("b"), new Item("c"));
        Assert.True(list.Add(a));
        Assert.True(list.Add(b));
        Assert.True(list.Add(c));
        Assert.False(list.Add(b));

        Assert.True(list.Remove(a, out int slot, out int last));
        // Slot 0 was emptied and c came from index 2, the last one.
        Assert.Equal((0, 2), (slot, last));
        Assert.Equal("c b", string.Join(" ", list.Items.Select(i => i.Name)));
        Assert.Equal((-1, 0, 1), (a.Place, c.Place, b.Place));

        Assert.False(list.Remove(a));
        Assert.True(list.Remove(b, out slot, out last));
        // Removing the last item moves nothing, so both indices are equal.
        Assert.Equal((1, 1), (slot, last));
        Assert.Same(c, Assert.Single(list.Items));
        Assert.True(list.Add(a));
        Assert.Equal(1, a.Place);
    }
}
