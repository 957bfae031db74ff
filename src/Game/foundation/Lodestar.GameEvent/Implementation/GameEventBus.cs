using System;
using System.Collections.Generic;
using Engine.Scenes;
using Lodestar.GameEvent.Interface;

namespace Lodestar.GameEvent.Implementation;

/// <summary>
/// The synchronous publish-and-subscribe core behind the game-event service: listeners are held per
/// event interface and per signature key, each once, in registration order. A dispatch calls the
/// listeners registered when it starts; a scene behaviour that has been destroyed is never called and
/// is dropped from its set.
/// </summary>
public sealed class GameEventBus
{
    private readonly Dictionary<Type, Dictionary<string, ListenerSet>> listenersBySignatureByEventType = new();

    public void AddListener<T>(IGameEventSignature signature, IGameEventListener<T> listener)
        where T : IGameEvent
    {
        ArgumentNullException.ThrowIfNull(signature);
        ArgumentNullException.ThrowIfNull(listener);
        if (!listenersBySignatureByEventType.TryGetValue(typeof(T), out Dictionary<string, ListenerSet>? setsByKey))
        {
            setsByKey = new Dictionary<string, ListenerSet>(StringComparer.Ordinal);
            listenersBySignatureByEventType.Add(typeof(T), setsByKey);
        }
        string key = signature.GetKey();
        if (!setsByKey.TryGetValue(key, out ListenerSet? set))
        {
            set = new ListenerSet();
            setsByKey.Add(key, set);
        }
        set.Add(listener);
    }

    public void RemoveListener<T>(IGameEventSignature signature, IGameEventListener<T> listener)
        where T : IGameEvent
    {
        ArgumentNullException.ThrowIfNull(signature);
        if (listener is null)
        {
            return;
        }
        if (listenersBySignatureByEventType.TryGetValue(typeof(T), out Dictionary<string, ListenerSet>? setsByKey)
            && setsByKey.TryGetValue(signature.GetKey(), out ListenerSet? set))
        {
            set.Remove(listener);
        }
    }

    public void Dispatch<T>(T gameEvent)
        where T : IGameEvent
    {
        ArgumentNullException.ThrowIfNull(gameEvent);
        if (!listenersBySignatureByEventType.TryGetValue(typeof(T), out Dictionary<string, ListenerSet>? setsByKey))
        {
            return;
        }
        if (setsByKey.TryGetValue(gameEvent.GetSignature().GetKey(), out ListenerSet? set))
        {
            set.Dispatch(gameEvent);
        }
    }

    /// <summary>How many listeners are registered for the interface and key (destroyed ones not yet dropped included).</summary>
    public int CountListeners<T>(IGameEventSignature signature)
        where T : IGameEvent =>
        listenersBySignatureByEventType.TryGetValue(typeof(T), out Dictionary<string, ListenerSet>? setsByKey)
        && setsByKey.TryGetValue(signature.GetKey(), out ListenerSet? set)
            ? set.count
            : 0;

    /// <summary>
    /// One key's listeners. Entries live in an array that only grows at its end while a dispatch is
    /// running, so a running dispatch can walk the part it saw at its start without a copy; a removal
    /// during a dispatch only forgets the listener and leaves its entry for the compaction that runs
    /// once no dispatch of this set is running any more.
    /// </summary>
    private sealed class ListenerSet
    {
        // registration number of each live listener; an entry is called only while its number is still current,
        // so a listener removed (or removed and added again) during a dispatch is not called by that dispatch
        private readonly Dictionary<object, long> registrations = new(ReferenceEqualityComparer.Instance);
        private Entry[] entries = new Entry[4];
        private int entryCount;
        private long nextRegistration;
        private int dispatchDepth;
        private bool needsCompaction;

        public int count => registrations.Count;

        public void Add(object listener)
        {
            if (registrations.ContainsKey(listener))
            {
                return;
            }
            long registration = nextRegistration++;
            registrations.Add(listener, registration);
            if (entryCount == entries.Length)
            {
                // a running dispatch keeps walking the old array, which still holds what it saw
                Array.Resize(ref entries, entries.Length * 2);
            }
            entries[entryCount++] = new Entry(listener, registration);
        }

        public void Remove(object listener)
        {
            if (!registrations.Remove(listener))
            {
                return;
            }
            needsCompaction = true;
            if (dispatchDepth == 0)
            {
                Compact();
            }
        }

        public void Dispatch<T>(T gameEvent)
            where T : IGameEvent
        {
            Entry[] seen = entries;
            int seenCount = entryCount;
            dispatchDepth++;
            try
            {
                for (int i = 0; i < seenCount; i++)
                {
                    Entry entry = seen[i];
                    if (!registrations.TryGetValue(entry.listener, out long registration) || registration != entry.registration)
                    {
                        continue;
                    }
                    if (entry.listener is EngineObject engineObject && engineObject.IsDestroyed())
                    {
                        registrations.Remove(entry.listener);
                        needsCompaction = true;
                        continue;
                    }
                    ((IGameEventListener<T>)entry.listener).HandleEvent(gameEvent);
                }
            }
            finally
            {
                dispatchDepth--;
                if (dispatchDepth == 0 && needsCompaction)
                {
                    Compact();
                }
            }
        }

        private void Compact()
        {
            int kept = 0;
            for (int i = 0; i < entryCount; i++)
            {
                Entry entry = entries[i];
                if (registrations.TryGetValue(entry.listener, out long registration) && registration == entry.registration)
                {
                    entries[kept++] = entry;
                }
            }
            Array.Clear(entries, kept, entryCount - kept);
            entryCount = kept;
            needsCompaction = false;
        }

        private readonly record struct Entry(object listener, long registration);
    }
}
