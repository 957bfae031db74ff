using System;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Engine.Content;
using Lodestar.Foundation.Interface;
using Lodestar.Merge.Level.Interface;
using Lodestar.Persistence.Interface;
using Vector2Int = Engine.Mathematics.Vector2Int;

namespace Merge.Encounter.Interface;

/// <summary>An enemy's place: the merge level it stands in and its cell there.</summary>
public readonly record struct EncounterIdentifier(Guid mergeLevelGuid, Vector2Int coordinate)
{
    /// <summary>The key of the store: "&lt;level guid&gt;:x,y", the GUID in its 36-character lower-case form, a "-" before a negative coordinate.</summary>
    public string ToKey() =>
        mergeLevelGuid.ToString("D", CultureInfo.InvariantCulture) + ":"
        + coordinate.x.ToString(CultureInfo.InvariantCulture) + ","
        + coordinate.y.ToString(CultureInfo.InvariantCulture);

    public override string ToString() => ToKey();
}

/// <summary>An enemy standing on a cell of a merge level.</summary>
public interface IEncounter
{
    /// <summary>Fixed the first time it is asked for (at the latest when the board object starts) and never changed.</summary>
    EncounterIdentifier GetIdentifier();

    IMergeLevel? GetMergeLevel();

    /// <summary>How reports name the encounter: the board object's name, its cell and its level.</summary>
    string GetDescription();
}

/// <summary>A status an encounter can have (folder "Encounter Status"); its identifier is its object's name.</summary>
public interface IEncounterStatus
{
    string GetIdentifier();
}

/// <summary>The saved statuses of every encounter of every level, by the identifier's key.</summary>
public interface IEncounterState : IPersistentReadState
{
    bool TryGetStatusIdentifier(EncounterIdentifier encounterIdentifier, [NotNullWhen(true)] out string? statusIdentifier);
}

/// <summary>The encounter store: a beaten enemy keeps its finished status until its death routine ends.</summary>
public interface IEncounterService : IService
{
    void SetEncounterStatus(EncounterIdentifier encounterIdentifier, IEncounterStatus encounterStatus);

    /// <summary>False, with no status, when none is stored or the stored identifier names no status the folder holds.</summary>
    bool TryGetEncounterStatus(EncounterIdentifier encounterIdentifier, [NotNullWhen(true)] out IEncounterStatus? status);

    void ClearEncounterStatus(EncounterIdentifier encounterIdentifier);
}

[ContentType("encounterServiceLocator")]
public sealed class EncounterServiceLocator : ServiceLocator<IEncounterService>
{
}

[ContentType("encounterStatusReference")]
public sealed class EncounterStatusReference : ComponentReference<IEncounterStatus>
{
}

[ContentType("encounterReference")]
public sealed class EncounterReference : ComponentReference<IEncounter>
{
}
