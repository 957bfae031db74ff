using Utility.MultiLock.Interface;

namespace Lodestar.Input.Interface;

/// <summary>Turns presses on the game view into taps, drags and ground pans; owns the two locks that block them.</summary>
public interface IInputController
{
    /// <summary>While held, a press starts no tap and no object drag.</summary>
    IMultiLock GetInteractionLock();

    /// <summary>While held, a press starts no ground pan and is not reported as a ground press.</summary>
    IMultiLock GetWorldDragLock();
}
