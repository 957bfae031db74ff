using Lodestar.Base.Instance.Interface;
using Lodestar.GameEvent.Interface;

namespace Lodestar.Base.Selection.Interface;

/// <summary>
/// Names the structure a selection event is about: its key is the structure's GUID, or "any" for
/// the copy of each event that goes to listeners of every structure.
/// </summary>
public readonly record struct StructureSelectionEventSignature(IStructureInstance? selectedStructureInstance) : IGameEventSignature
{
    /// <summary>The key of listeners of every structure.</summary>
    public const string AnyStructureKey = "any";

    public string GetKey() =>
        selectedStructureInstance is null ? AnyStructureKey : selectedStructureInstance.GetPersistentStateGuid().ToString("D");
}

/// <summary>A structure became the selected one.</summary>
public interface IStructureSelectEvent : IGameEvent
{
}

/// <summary>A structure stopped being the selected one.</summary>
public interface IStructureDeselectEvent : IGameEvent
{
}

public sealed class StructureSelectEvent(StructureSelectionEventSignature signature) : IStructureSelectEvent
{
    public StructureSelectionEventSignature signature { get; } = signature;

    public IGameEventSignature GetSignature() => signature;
}

public sealed class StructureDeselectEvent(StructureSelectionEventSignature signature) : IStructureDeselectEvent
{
    public StructureSelectionEventSignature signature { get; } = signature;

    public IGameEventSignature GetSignature() => signature;
}
