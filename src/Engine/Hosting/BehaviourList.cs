using System.Collections.Generic;
using Engine.Scenes;

namespace Engine.Hosting;

/// <summary>
/// An ordered list of behaviours with O(1) removal: a removed slot is cleared, and the list is compacted,
/// keeping its order, when no one is walking it and the cleared slots have grown to half of it, so hooks
/// run in the order the behaviours went live.
/// </summary>
internal sealed class BehaviourList
{
    private readonly List<Behaviour?> items = new();
    private readonly int slotKind;
    private int holes;
    private int walking;

    public BehaviourList(int slotKind) => this.slotKind = slotKind;

    public int count => items.Count - holes;

    /// <summary>Slots to walk, holes included.</summary>
    public int slotCount => items.Count;

    public Behaviour? this[int index] => index < items.Count ? items[index] : null;

    public void Add(Behaviour behaviour)
    {
        behaviour.slots[slotKind] = items.Count;
        items.Add(behaviour);
    }

    public void Remove(Behaviour behaviour)
    {
        int slot = behaviour.slots[slotKind];
        if (slot < 0)
        {
            return;
        }
        items[slot] = null;
        holes++;
        behaviour.slots[slotKind] = -1;
        Compact();
    }

    public void BeginIteration() => walking++;

    public void EndIteration()
    {
        walking--;
        Compact();
    }

    /// <summary>A copy of the live entries, for hooks that may change the list while it is walked.</summary>
    public List<Behaviour> Snapshot()
    {
        List<Behaviour> snapshot = new(count);
        foreach (Behaviour? behaviour in items)
        {
            if (behaviour is not null)
            {
                snapshot.Add(behaviour);
            }
        }
        return snapshot;
    }

    // only once holes make up half the slots, so that removing many behaviours at once (a board of
    // thousands destroyed in one frame) costs each removal a constant share, not a walk of the list
    private void Compact()
    {
        if (walking > 0 || holes == 0 || holes * 2 < items.Count)
        {
            return;
        }
        int write = 0;
        for (int read = 0; read < items.Count; read++)
        {
            Behaviour? behaviour = items[read];
            if (behaviour is null)
            {
                continue;
            }
            items[write] = behaviour;
            behaviour.slots[slotKind] = write;
            write++;
        }
        items.RemoveRange(write, items.Count - write);
        holes = 0;
    }
}
