/*
 * Checks two containers: a queue that holds each item at most once and hands items out oldest or
 * newest first, and a dictionary that can be looked up from either side. The queue tests fill it
 * through Fed and flatten it through Text, so an order reads as a word such as ABC. Each test
 * builds its own container, and within a test the later steps rely on the contents the earlier
 * ones left.
 */
using Modules.Patterns;

namespace Game.Tests.Support;

public class ContainerTests
{
    private static UniqueQueue<char> Fed(bool fifo, string items)
    {
        var queue = new UniqueQueue<char>(fifo);
        foreach (var item in items) queue.Enqueue(item);
        return queue;
    }

    private static string Text(IEnumerable<char> items) => string.Concat(items);

    /// <summary>
    /// In newest-first mode ToList follows the hand-out order, but PeekX keeps insertion order: ABC
    /// lists as CBA, while PeekX(2) gives BC. Feeding ABA shows that a repeat does not move the
    /// item, since A keeps its first place and B still counts as newest.
    /// </summary>
    [Theory]
    //          fifo   fed     ToList  PeekX(2) dequeued
    [InlineData(true,  "ABA",  "AB",   "AB",    "AB")]
    [InlineData(false, "ABA",  "BA",   "AB",    "BA")]
    [InlineData(true,  "ABC",  "ABC",  "AB",    "ABC")]
    [InlineData(false, "ABC",  "CBA",  "BC",    "CBA")]
    [InlineData(false, "A",    "A",    "A",     "A")]
    public void QueueHandsOutEachItemOnceInItsOrder(bool fifo, string fed, string list, string peek2, string dequeued)
    {
        var queue = Fed(fifo, fed);
        Assert.Equal(list, Text(queue.ToList()));
        Assert.Equal(list, Text(queue.ToArray()));
        Assert.Equal(peek2, Text(queue.PeekX(2)));
        Assert.Equal(list[0], queue.Peek());

        var handed = "";
        while (queue.Count > 0) handed += queue.Dequeue();
        Assert.Equal(dequeued, handed);
        Assert.Throws<InvalidOperationException>(() => queue.Dequeue());
    }

    [Fact]
    public void QueueKeepsSetAndOrderTogether()
    {
        var queue = Fed(true, "A");
        Assert.False(queue.Add('A'));
        // UnionWith takes a batch whole or not at all: C is new, but the A beside it is already
        // held, so C stays out too.
        Assert.False(queue.UnionWith("CA"));
        Assert.False(queue.UnionWith("DD"));                 // a repeat within the batch
        Assert.Equal("A", Text(queue.ToList()));
        Assert.True(queue.UnionWith("BC"));
        Assert.Equal("ABC", Text(queue.ToList()));

        // An index past the end is harmless here: GetAt answers the default char and RemoveAt
        // changes nothing, so the count stays at 3.
        Assert.Equal('\0', queue.GetAt(5));
        queue.RemoveAt(5);
        Assert.Equal(3, queue.Count);
        Assert.Equal('B', queue.GetAt(1));
        queue.RemoveAt(1);
        Assert.DoesNotContain('B', queue);
        Assert.False(queue.Remove('B'));
        Assert.Equal("AC", Text(queue.ToList()));

        Assert.True(queue.Add('B'));                          // back in, now newest
        Assert.Equal("ACB", Text(queue.PeekX(10)));
        queue.Clear();
        Assert.Empty(queue);
        Assert.Empty(queue.ToList());
        Assert.True(queue.Add('A'));
    }

    [Fact]
    public void TwoWayMapStaysItsOwnInverse()
    {
        var map = new TwoWayDictionary<int, string>();
        map.Add(1, "x");
        map.Add(2, null!);                                      // ignored
        Assert.True(map.ContainsValue("x"));
        Assert.Equal(1, map.ValueMap["x"]);
        Assert.Equal(1, map.Count());
        // A clash on either side must throw before anything is stored. The two checks after these
        // calls would find a half-written pair, such as key 3 without its value.
        Assert.Throws<ArgumentException>(() => map.Add(1, "y"));
        Assert.Throws<ArgumentException>(() => map.Add(3, "x"));
        Assert.False(map.ContainsKey(3));
        Assert.False(map.ContainsValue("y"));

        Assert.False(map.RemoveValue("nothing"));
        Assert.False(map.RemoveKey(9));
        Assert.True(map.RemoveValue("x"));
        Assert.Empty(map.KeyMap);
        Assert.Empty(map.ValueMap);

        map.Add(4, "d");
        map.Add(5, "e");
        Assert.True(map.RemoveKey(4));
        Assert.Equal(new[] { KeyValuePair.Create(5, "e") }, map);
        var reverse = map.GetValueEnumerator();
        Assert.True(reverse.MoveNext());
        Assert.Equal(KeyValuePair.Create("e", 5), reverse.Current);
        map.Clear();
        Assert.Equal(0, map.Count());
        Assert.Empty(map.ValueMap);
    }
}
