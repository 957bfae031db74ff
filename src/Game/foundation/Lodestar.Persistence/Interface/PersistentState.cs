using System;
using System.Collections.Generic;

namespace Lodestar.Persistence.Interface;

/// <summary>What every read view of a saved state gives: its GUID.</summary>
public interface IPersistentReadState
{
    Guid GetGuid();
}

public interface IPersistentWriteState : IPersistentReadState
{
    void SetGuid(Guid guid);
}

/// <summary>
/// Base of every saved state: plain data only, made without arguments, read through its own
/// interface and changed only by mutators. Each concrete class carries <see cref="SavedTypeAttribute"/>.
/// </summary>
public abstract class PersistentState : IPersistentWriteState
{
    public Guid guid;

    public Guid GetGuid() => guid;

    public void SetGuid(Guid guid) => this.guid = guid;

    /// <summary>
    /// Called once for a state read from a save: sets values that make no sense (a negative quantity)
    /// to what the game can use, and adds one line per value mended, naming it.
    /// </summary>
    public virtual void RepairAfterLoad(List<string> mended)
    {
    }

    /// <summary>As <see cref="RepairAfterLoad(List{string})"/>, for a state whose sense depends on the time of the load.</summary>
    public virtual void RepairAfterLoad(List<string> mended, DateTime utcNow) => RepairAfterLoad(mended);
}

/// <summary>
/// Puts a class in the closed table of saved types: its tag is what the state file writes for it.
/// Only tagged classes of the game's own assemblies can be read back from a save. A tag that was
/// renamed keeps its old spelling among <see cref="aliases"/>: saves written before still read, and
/// the next write uses the tag.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class SavedTypeAttribute : Attribute
{
    public SavedTypeAttribute(string tag, params string[] aliases)
    {
        this.tag = tag;
        this.aliases = aliases;
    }

    public string tag { get; }

    public string[] aliases { get; }
}
