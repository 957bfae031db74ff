using Lodestar.GameEvent.Interface;
using Merge.Game.Interface;

namespace Merge.Game.Implementation;

/// <summary>One change of the bag, under its one signature.</summary>
public sealed class BagEvent(BagEventSignature signature) : IBagEvent
{
    public BagEventSignature signature { get; } = signature;

    public IGameEventSignature GetSignature() => signature;
}
