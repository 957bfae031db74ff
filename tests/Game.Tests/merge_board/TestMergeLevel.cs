/*
 * Gives tests a level whose only content is the name passed to its constructor, so code that takes
 * an IMergeLevel can run with no level loaded. Optional parts answer null, and identifiers and
 * numbers answer empty or zero.
 */
using System;
using System.Diagnostics.CodeAnalysis;
using Engine.Audio;
using Engine.Content;
using Lodestar.Grids.Foundation.Interface;
using Lodestar.Grids.Placement.Interface;
using Lodestar.Merge.Level.Interface;

namespace Game.Tests.MergeBoard;

/// <summary>A level that only has a name: what a level controller set up by hand reads of it (its records name it).</summary>
internal sealed class TestMergeLevel(string name) : IMergeLevel
{
    public Guid Load(IGridController gridController, Guid? mergeLevelStateGuid) => Guid.Empty;

    public Guid GetGuid() => Guid.Empty;

    public string GetName() => name;

    /// <summary>
    /// The three grid getters throw instead of returning null, so a test that does reach for a grid
    /// stops at that call.
    /// </summary>
    public IGrid GetObjectGrid() => throw new NotSupportedException();

    public IGrid GetTerrainGrid() => throw new NotSupportedException();

    public IGrid GetLightGrid() => throw new NotSupportedException();

    public Blueprint? GetDecorations() => null;

    public IMergeLevel? GetNextMergeLevel() => null;

    public AudioClip? GetAudioAmbience() => null;

    public AudioClip? GetAudioMusic() => null;

    public int GetCombatLevel() => 0;

    /// <summary>
    /// Converts nothing: false goes with a null output, as NotNullWhen(true) promises a value only
    /// on true.
    /// </summary>
    public bool TryConvert(IGridPlacementObjectMarker input, [NotNullWhen(true)] out IGridPlacementObjectData? output)
    {
        output = null;
        return false;
    }
}
