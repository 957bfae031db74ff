using System.Collections.Generic;
using System.Numerics;

namespace Engine.Input;

/// <summary>A mouse button going down or up where the pointer stood then (input coordinates: origin bottom left, y up).</summary>
public readonly record struct PointerButtonEvent(int button, bool down, Vector2 position);

/// <summary>
/// Plays the platform's button presses and releases into the input state at the positions they were
/// made at, however many arrive between two polls. A frame has one pointer position, so a press and a
/// release made at different places within one poll (a quick flick) cannot share a frame: the press
/// goes down where it was made, the next frame moves there still held, and the release comes up on the
/// frame after, as a slow drag would have. A press and release at one place (a tap) still fall in one
/// frame. While events wait, the pointer stands where they put it; once they are played, it follows
/// the live position again.
/// </summary>
public sealed class PointerButtonQueue
{
    private readonly Queue<PointerButtonEvent> pending = new();
    private Vector2 standing;
    private bool hasStanding;

    /// <summary>Events not played into a frame yet.</summary>
    public int pendingCount => pending.Count;

    /// <summary>Adds an event the platform saw, in the order it saw them.</summary>
    public void Add(PointerButtonEvent change) => pending.Enqueue(change);

    /// <summary>
    /// Writes this frame's pointer position and button changes into <paramref name="input"/>: the waiting
    /// events that fit in one frame, else <paramref name="live"/>, where the pointer is now.
    /// </summary>
    public void Apply(InputState input, Vector2 live)
    {
        if (pending.Count == 0 || !hasStanding)
        {
            standing = live;
            hasStanding = true;
        }
        if (pending.Count == 0)
        {
            input.SetMousePosition(live);
            return;
        }
        Vector2 at = standing;
        bool changed = false;
        while (pending.Count > 0)
        {
            PointerButtonEvent next = pending.Peek();
            if (next.position != at)
            {
                if (changed)
                {
                    // this frame already pressed or released where it stands: the next change waits for the next frame
                    break;
                }
                at = next.position;
                if (!next.down)
                {
                    // a frame held at the release's place first, so what the press took is carried there
                    break;
                }
            }
            pending.Dequeue();
            input.SetMouseButton(next.button, next.down);
            changed = true;
        }
        standing = at;
        input.SetMousePosition(at);
    }
}
