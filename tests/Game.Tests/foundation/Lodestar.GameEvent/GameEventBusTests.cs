/*
 * Checks the rules by which GameEventBus calls its listeners, above all when the set changes
 * during a dispatch. A listener is registered under an event interface together with a key, and a
 * dispatched event reaches the listeners whose interface and key match its own signature. Recorder
 * writes each call to a shared list and then runs an optional hook, which is how a test adds,
 * removes, dispatches or throws from inside a handler. Expected lists therefore show both who was
 * called and in what order. Each test has its own bus.
 */
using System;
using System.Collections.Generic;
using Engine.Device;
using Engine.Hosting;
using Engine.Scenes;
using Lodestar.GameEvent.Implementation;
using Lodestar.GameEvent.Interface;
using Xunit;

namespace Game.Tests.Foundation.GameEvent;

public sealed class GameEventBusTests
{
    private readonly GameEventBus bus = new();
    private readonly List<string> calls = new();

    [Fact]
    public void ListenersAreCalledInRegistrationOrderAndEachOnce()
    {
        Recorder first = new("first", calls);
        Recorder second = new("second", calls);
        bus.AddListener<IShowEvent>(Key.Of("Home"), first);
        bus.AddListener<IShowEvent>(Key.Of("Home"), second);
        // Adding the same listener again has no effect: it is neither called twice nor moved
        // behind the second one.
        bus.AddListener<IShowEvent>(Key.Of("Home"), first);

        bus.Dispatch<IShowEvent>(new ShowEvent("Home"));

        Assert.Equal(["first:show Home", "second:show Home"], calls);
    }

    [Fact]
    public void AListenerAddedDuringADispatchIsFirstCalledByTheNextOne()
    {
        Recorder late = new("late", calls);
        // The hook runs on both dispatches. The second addition finds the listener already
        // present, so "late" is still called only once.
        Recorder adder = new("adder", calls) { onHandle = () => bus.AddListener<IShowEvent>(Key.Of("Home"), late) };
        bus.AddListener<IShowEvent>(Key.Of("Home"), adder);

        bus.Dispatch<IShowEvent>(new ShowEvent("Home"));
        Assert.Equal(["adder:show Home"], calls);

        bus.Dispatch<IShowEvent>(new ShowEvent("Home"));
        Assert.Equal(["adder:show Home", "adder:show Home", "late:show Home"], calls);
    }

    [Fact]
    public void AListenerAddedDuringADispatchIsNotCalledEvenWhenTheSetGrows()
    {
        // many additions force the set to reallocate while the dispatch is still walking it
        List<Recorder> added = new();
        Recorder adder = new("adder", calls);
        adder.onHandle = () =>
        {
            for (int i = 0; i < 20; i++)
            {
                Recorder extra = new("extra" + i, calls);
                added.Add(extra);
                bus.AddListener<IShowEvent>(Key.Of("Home"), extra);
            }
            // Clearing the hook keeps the second dispatch from adding another twenty, so that one
            // makes 1 + 20 = 21 calls.
            adder.onHandle = null;
        };
        bus.AddListener<IShowEvent>(Key.Of("Home"), adder);

        bus.Dispatch<IShowEvent>(new ShowEvent("Home"));
        Assert.Equal(["adder:show Home"], calls);

        calls.Clear();
        bus.Dispatch<IShowEvent>(new ShowEvent("Home"));
        Assert.Equal(21, calls.Count);
        Assert.Equal("extra19:show Home", calls[^1]);
    }

    [Fact]
    public void AListenerRemovedDuringADispatchBeforeItsTurnIsNotCalled()
    {
        Recorder victim = new("victim", calls);
        // The hook runs again on the second dispatch, when the victim is already gone; removing an
        // absent listener must do no harm.
        Recorder remover = new("remover", calls) { onHandle = () => bus.RemoveListener<IShowEvent>(Key.Of("Home"), victim) };
        bus.AddListener<IShowEvent>(Key.Of("Home"), remover);
        bus.AddListener<IShowEvent>(Key.Of("Home"), victim);

        bus.Dispatch<IShowEvent>(new ShowEvent("Home"));
        bus.Dispatch<IShowEvent>(new ShowEvent("Home"));

        Assert.Equal(["remover:show Home", "remover:show Home"], calls);
    }

    [Fact]
    public void AListenerRemovedAndAddedAgainDuringADispatchWaitsForTheNextOne()
    {
        Recorder victim = new("victim", calls);
        Recorder juggler = new("juggler", calls);
        juggler.onHandle = () =>
        {
            bus.RemoveListener<IShowEvent>(Key.Of("Home"), victim);
            // Being registered before the dispatch began does not count after a removal: the new
            // registration is treated like any other made during the dispatch, even though the old
            // turn had not yet come.
            bus.AddListener<IShowEvent>(Key.Of("Home"), victim);
            // Without this the second dispatch would juggle the victim again, and it would never
            // be called.
            juggler.onHandle = null;
        };
        bus.AddListener<IShowEvent>(Key.Of("Home"), juggler);
        bus.AddListener<IShowEvent>(Key.Of("Home"), victim);

        bus.Dispatch<IShowEvent>(new ShowEvent("Home"));
        Assert.Equal(["juggler:show Home"], calls);

        bus.Dispatch<IShowEvent>(new ShowEvent("Home"));
        Assert.Equal(["juggler:show Home", "juggler:show Home", "victim:show Home"], calls);
    }

    [Fact]
    public void ListenersOfTwoKeysOfOneInterfaceHearOnlyTheirOwnEvents()
    {
        bus.AddListener<IShowEvent>(Key.Of("Home"), new Recorder("home", calls));
        bus.AddListener<IShowEvent>(Key.Of("Campaign"), new Recorder("campaign", calls));

        bus.Dispatch<IShowEvent>(new ShowEvent("Campaign"));
        bus.Dispatch<IShowEvent>(new ShowEvent("Home"));
        // Keys are compared with regard to case, so "home" matches neither listener and adds no
        // entry.
        bus.Dispatch<IShowEvent>(new ShowEvent("home"));

        Assert.Equal(["campaign:show Campaign", "home:show Home"], calls);
    }

    [Fact]
    public void TheSameKeyUnderAnotherInterfaceIsASeparateSet()
    {
        bus.AddListener<IShowEvent>(Key.Of("Home"), new Recorder("show", calls));
        bus.AddListener<IHideEvent>(Key.Of("Home"), new Recorder("hide", calls));

        bus.Dispatch<IHideEvent>(new HideEvent("Home"));
        bus.Dispatch<IShowEvent>(new ShowEvent("Nowhere"));
        // This event has the key "Home", which has listeners under two other interfaces. None of
        // them is called, and an interface without listeners causes no fault.
        bus.Dispatch<IUnheardEvent>(new UnheardEvent());

        Assert.Equal(["hide:hide Home"], calls);
        // Asking about, or dispatching to, an unknown key gives zero listeners and not an
        // exception.
        Assert.Equal(0, bus.CountListeners<IShowEvent>(Key.Of("Nowhere")));
    }

    [Fact]
    public void ADispatchInsideAHandlerRunsToItsEndBeforeTheOuterGoesOn()
    {
        // The inner dispatch is a plain nested call, so its listener is recorded before "after"
        // gets its turn in the outer one.
        bus.AddListener<IShowEvent>(Key.Of("Home"), new Recorder("outer", calls) { onHandle = () => bus.Dispatch<IHideEvent>(new HideEvent("Home")) });
        bus.AddListener<IShowEvent>(Key.Of("Home"), new Recorder("after", calls));
        bus.AddListener<IHideEvent>(Key.Of("Home"), new Recorder("inner", calls));

        bus.Dispatch<IShowEvent>(new ShowEvent("Home"));

        Assert.Equal(["outer:show Home", "inner:hide Home", "after:show Home"], calls);
    }

    [Fact]
    public void AFaultInAHandlerEndsTheDispatchAndReachesTheCaller()
    {
        Recorder thrower = new("thrower", calls);
        // Recorder writes its entry before the hook throws, so the thrower appears in the list
        // while the listener behind it does not.
        thrower.onHandle = () => throw new InvalidOperationException("boom");
        bus.AddListener<IShowEvent>(Key.Of("Home"), thrower);
        bus.AddListener<IShowEvent>(Key.Of("Home"), new Recorder("later", calls));

        Assert.Throws<InvalidOperationException>(() => bus.Dispatch<IShowEvent>(new ShowEvent("Home")));
        Assert.Equal(["thrower:show Home"], calls);

        // the set is left usable: a removal after the fault takes effect at once
        bus.RemoveListener<IShowEvent>(Key.Of("Home"), thrower);
        bus.Dispatch<IShowEvent>(new ShowEvent("Home"));
        // The first entry is left from the failed dispatch; only "later" comes from the second
        // one.
        Assert.Equal(["thrower:show Home", "later:show Home"], calls);
    }

    [Fact]
    public void ADestroyedBehaviourIsNeverCalledAndIsDropped()
    {
        using GameHost host = new(new ManualClock(new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc)), new SharedRandom(1), new Log { output = null });
        HeadlessBackend backend = new();
        SceneObject holder = new("listener");
        ListeningBehaviour behaviour = holder.AddComponent<ListeningBehaviour>();
        behaviour.calls = calls;
        bus.AddListener<IShowEvent>(Key.Of("Home"), behaviour);
        bus.AddListener<IShowEvent>(Key.Of("Home"), new Recorder("plain", calls));

        // Destruction waits for the end of the frame, so the dispatch on the next line still
        // reaches the behaviour.
        EngineObject.Destroy(holder);
        bus.Dispatch<IShowEvent>(new ShowEvent("Home"));
        Assert.Equal(["behaviour:show Home", "plain:show Home"], calls);

        // The step completes the destruction. From here on the bus must skip the behaviour
        // although nobody removed it.
        backend.Step(1, host);
        calls.Clear();
        bus.Dispatch<IShowEvent>(new ShowEvent("Home"));

        Assert.Equal(["plain:show Home"], calls);
        // Only the plain recorder is left in the count, so the destroyed listener does not linger
        // in the set.
        Assert.Equal(1, bus.CountListeners<IShowEvent>(Key.Of("Home")));
    }

    internal interface IShowEvent : IGameEvent
    {
        string What { get; }
    }

    internal interface IHideEvent : IGameEvent
    {
        string What { get; }
    }

    internal interface IUnheardEvent : IGameEvent
    {
    }

    /// <summary>
    /// Additions, removals and dispatches each build a new Key, so the bus has to match them by
    /// value and not by reference.
    /// </summary>
    private sealed record Key(string key) : IGameEventSignature
    {
        public static Key Of(string key) => new(key);

        public string GetKey() => key;
    }

    private sealed record ShowEvent(string vertex) : IShowEvent
    {
        public string What => "show " + vertex;

        public IGameEventSignature GetSignature() => Key.Of(vertex);
    }

    private sealed record HideEvent(string vertex) : IHideEvent
    {
        public string What => "hide " + vertex;

        public IGameEventSignature GetSignature() => Key.Of(vertex);
    }

    /// <summary>
    /// Shares the key "Home" with other events on purpose, so that only the interface can keep it
    /// from their listeners.
    /// </summary>
    private sealed record UnheardEvent : IUnheardEvent
    {
        public IGameEventSignature GetSignature() => Key.Of("Home");
    }

    /// <summary>
    /// Listens to both interfaces, so the type argument given to AddListener decides which events
    /// an instance hears.
    /// </summary>
    private sealed class Recorder(string name, List<string> calls) : IGameEventListener<IShowEvent>, IGameEventListener<IHideEvent>
    {
        public Action? onHandle;

        public void HandleEvent(IShowEvent gameEvent) => Record(gameEvent.What);

        public void HandleEvent(IHideEvent gameEvent) => Record(gameEvent.What);

        private void Record(string what)
        {
            // The entry comes before the hook, so calls made by a nested dispatch follow it, and
            // it survives a hook that throws.
            calls.Add(name + ":" + what);
            onHandle?.Invoke();
        }
    }

    /// <summary>
    /// A listener whose life is tied to a scene object, unlike Recorder. The engine creates it
    /// through AddComponent, so the list is assigned afterwards and must be set before the first
    /// dispatch.
    /// </summary>
    private sealed class ListeningBehaviour : Behaviour, IGameEventListener<IShowEvent>
    {
        public List<string> calls = null!;

        public void HandleEvent(IShowEvent gameEvent) => calls.Add("behaviour:" + gameEvent.What);
    }
}
