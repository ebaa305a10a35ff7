/*
 * Pins down the rules of the message bus: who is called, in what order, and what happens when
 * handlers change subscriptions, publish again or throw. Handlers append short strings to a shared
 * list, and each test compares that whole list, so order, repeats and omissions all count. xUnit
 * makes a new instance per test, which gives each its own bus and list.
 */
using Modules.Patterns;

namespace Game.Tests.Core;

public class MessageBusTests
{
    private sealed class Scored { public int Value; }
    /// <summary>
    /// Has no fields, so there is nothing to send: it is published as null and only its type picks
    /// the receivers.
    /// </summary>
    private sealed class Paused { }

    /// <summary>Equal by value, so only reference identity tells two of them apart.</summary>
    private sealed record Receiver(string Name);

    private readonly MessageBus bus = new();
    private readonly List<string> calls = new();

    /// <summary>
    /// Enters the receiver with a handler that records its name and the value. Calling it for a
    /// receiver already entered replaces the handler instead of adding a second call.
    /// </summary>
    private void Listen(Receiver r) => bus.Subscribe<Scored>(r, (m, _) => calls.Add($"{r.Name}:{m!.Value}"));

    [Fact]
    public void PublishingWithoutReceiversDoesNothing()
    {
        bus.Publish(new Scored());
        bus.Publish<Paused>(null);

        var gone = new Receiver("a");
        Listen(gone);
        // Leaves the type known to the bus but with no receivers, a different case from a type
        // never subscribed to.
        bus.Unsubscribe<Scored>(gone);
        bus.Publish(new Scored { Value = 1 });

        Assert.Empty(calls);
    }

    [Fact]
    public void ReceiversAreCalledInSubscriptionOrderAndTellApartByReference()
    {
        var first = new Receiver("x");
        var twin = new Receiver("x");
        var other = new Receiver("y");
        Listen(first);
        Listen(twin);
        Listen(other);
        // Entries go from first, twin, other to twin, other, and then first rejoins at the end,
        // giving x, y, x. Compared by value, twin would have replaced first and only two calls
        // would come.
        bus.Unsubscribe<Scored>(first);
        Listen(first);

        bus.Publish(new Scored { Value = 7 });

        // `twin` equals `first` by value but stays entered on its own.
        Assert.Equal(new[] { "x:7", "y:7", "x:7" }, calls);
    }

    [Fact]
    public void SubscribingAgainKeepsOneEntryInItsPlaceWithTheNewHandler()
    {
        var a = new Receiver("a");
        var b = new Receiver("b");
        Listen(a);
        Listen(b);
        // Keeps the place ahead of b; removing and adding again would give b:1 first.
        bus.Subscribe<Scored>(a, (m, _) => calls.Add($"a2:{m!.Value}"));

        bus.Publish(new Scored { Value = 1 });

        Assert.Equal(new[] { "a2:1", "b:1" }, calls);
    }

    [Fact]
    public void UnsubscribeTouchesOnlyItsOwnType()
    {
        var a = new Receiver("a");
        Listen(a);
        bus.Subscribe<Paused>(a, (m, s) => calls.Add($"paused:{m is null}:{s}"));

        bus.Unsubscribe<Paused>(new Receiver("a"));   // never subscribed (a different reference)
        // This does remove the Paused entry, yet the Scored entry of the same receiver must
        // survive, as a:2 shows.
        bus.Unsubscribe<Paused>(a);
        bus.Unsubscribe<Paused>(a);                   // already gone
        bus.Publish<Paused>(null, "hud");
        bus.Publish(new Scored { Value = 2 });

        bus.UnsubscribeAll<Scored>();
        bus.Publish(new Scored { Value = 3 });

        Assert.Equal(new[] { "a:2" }, calls);
    }

    [Fact]
    public void FieldlessRecordsArriveAsNullWithTheSender()
    {
        bus.Subscribe<Paused>(this, (m, s) => calls.Add($"{m is null}:{s}"));
        bus.Publish<Paused>(null, "menu");
        // Without a sender the handler gets null, which prints as nothing after the colon.
        bus.Publish<Paused>(null);
        Assert.Equal(new[] { "True:menu", "True:" }, calls);
    }

    [Fact]
    public void ChangesDuringADispatchFollowTheSnapshot()
    {
        var a = new Receiver("a");
        var b = new Receiver("b");
        var c = new Receiver("c");
        var late = new Receiver("late");
        bus.Subscribe<Scored>(a, (m, _) =>
        {
            calls.Add($"a:{m!.Value}");
            // Only the first record changes the subscriptions; the second then shows the settled
            // state.
            if (m.Value != 1) return;
            bus.Unsubscribe<Scored>(b);                                       // not called yet: skipped
            bus.Subscribe<Scored>(c, (n, _) => calls.Add($"c2:{n!.Value}"));  // replaced: new handler
            Listen(late);                                                     // joins from the next record
        });
        Listen(b);
        Listen(c);

        // The first record reaches a, skips b, and calls c through its new handler, while late is
        // not in the snapshot. The second reaches a, c and late.
        bus.Publish(new Scored { Value = 1 });
        bus.Publish(new Scored { Value = 2 });

        Assert.Equal(new[] { "a:1", "c2:1", "a:2", "c2:2", "late:2" }, calls);
    }

    [Fact]
    public void UnsubscribingAnAlreadyCalledReceiverDoesNotRepeatOrSkipOthers()
    {
        var a = new Receiver("a");
        var c = new Receiver("c");
        Listen(a);
        // Removes a receiver that sits before the current one. A loop by index over the live list
        // would shift c into b's place and miss it.
        bus.Subscribe<Scored>(new Receiver("b"), (m, _) => { calls.Add("b"); bus.Unsubscribe<Scored>(a); });
        Listen(c);

        bus.Publish(new Scored { Value = 1 });

        Assert.Equal(new[] { "a:1", "b", "c:1" }, calls);
    }

    [Fact]
    public void ReentrantPublishRunsToTheEndBeforeTheOuterDispatchGoesOn()
    {
        bus.Subscribe<Scored>(new Receiver("outer1"), (m, _) =>
        {
            calls.Add($"outer1:{m!.Value}");
            // The guard ends the recursion: the inner record has value 2 and publishes nothing
            // more.
            if (m.Value == 1) bus.Publish(new Scored { Value = 2 });
        });
        Listen(new Receiver("outer2"));

        bus.Publish(new Scored { Value = 1 });

        // The inner record reaches both receivers before outer2 sees the outer one, so outer2 gets
        // 2 before 1.
        Assert.Equal(new[] { "outer1:1", "outer1:2", "outer2:2", "outer2:1" }, calls);
    }

    [Fact]
    public void AHandlerExceptionReachesThePublisherAndStopsTheDispatch()
    {
        Listen(new Receiver("a"));
        bus.Subscribe<Scored>(new Receiver("bad"), (_, _) => throw new InvalidOperationException("broken"));
        Listen(new Receiver("c"));

        // Assert.Throws wants the exact type, so the bus must not wrap the handler's exception.
        // Receiver a was called before it, and c must not be.
        var e = Assert.Throws<InvalidOperationException>(() => bus.Publish(new Scored { Value = 1 }));
        Assert.Equal("broken", e.Message);
        Assert.Equal(new[] { "a:1" }, calls);

        // The bus stays usable after the failed dispatch.
        bus.UnsubscribeAll<Scored>();
        Listen(new Receiver("d"));
        bus.Publish(new Scored { Value = 2 });
        Assert.Equal(new[] { "a:1", "d:2" }, calls);
    }

    [Fact]
    public void NullReceiverOrHandlerIsRejected()
    {
        // Only the message may be null; a receiver is needed as the key of its entry and a handler
        // as its target.
        Assert.Throws<ArgumentNullException>(() => bus.Subscribe<Scored>(null!, (_, _) => { }));
        Assert.Throws<ArgumentNullException>(() => bus.Subscribe<Scored>(this, null!));
        Assert.Throws<ArgumentNullException>(() => bus.Unsubscribe<Scored>(null!));
    }
}
