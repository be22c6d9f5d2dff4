/*
 * Checks that native containers behave as handles to shared storage: a copy sees the same
 * elements, and freeing one copy invalidates the others. It also covers growth, removal and bounds
 * of the list.
 */
using Engine.Jobs;

namespace Engine.Tests.Jobs;

public sealed class NativeContainerTests
{
    [Fact]
    public void Freeing_through_any_copy_frees_the_buffer_for_all_copies()
    {
        var array = new NativeArray<int>(4, Allocator.Persistent);
        var copy = array;
        copy.Dispose();
        Assert.False(array.IsCreated);
        Assert.Throws<ObjectDisposedException>(() => array[0]);

        var list = new NativeList<int>(Allocator.Persistent);
        var listCopy = list;
        listCopy.Add(1);
        Assert.Equal(1, list.Length);
        list.Dispose();
        Assert.Throws<ObjectDisposedException>(() => listCopy.Add(2));

        var queue = new NativeQueue<int>(Allocator.Persistent);
        var queueCopy = queue;
        queue.Dispose();
        Assert.False(queueCopy.IsCreated);
        Assert.Equal(0, queueCopy.Count);

        // A default value has no buffer, and disposing it must do nothing.
        var never = default(NativeArray<int>);
        Assert.False(never.IsCreated);
        never.Dispose();
    }

    [Fact]
    public void A_list_grows_keeps_its_elements_and_guards_its_bounds()
    {
        // The 2 is starting room, not length: ten additions still give ten elements.
        var list = new NativeList<int>(2, Allocator.Temp);
        for (var i = 0; i < 10; i++)
        {
            list.Add(i);
        }

        list.AddRange([10, 11]);
        Assert.Equal(Enumerable.Range(0, 12), list.ToArray());

        // The last element fills the gap, so 11 moves to index 0 and the length drops from 12 to
        // 11. Index 11 is then out of range.
        list.RemoveAtSwapBack(0);
        Assert.Equal(11, list[0]);
        Assert.Equal(11, list.Length);
        Assert.Throws<IndexOutOfRangeException>(() => list[11]);

        list[1] = 42;
        Assert.Equal(42, list.AsSpan()[1]);
        list.Clear();
        Assert.True(list.IsEmpty);
        list.Dispose();
    }
}
