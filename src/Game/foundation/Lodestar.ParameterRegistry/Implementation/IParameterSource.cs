using System.Collections.Generic;
using Engine.Scenes;

namespace Lodestar.ParameterRegistry.Implementation;

/// <summary>Where data definitions come from: the blueprints of the app's resource folders.</summary>
public interface IParameterSource
{
    /// <summary>The names of every blueprint in the folder, in the folder's order; empty for an unknown folder.</summary>
    IReadOnlyList<string> ListNames(string folder);

    /// <summary>The definition object of the blueprint of exactly this name in the folder, the same object at every call; null when there is none.</summary>
    SceneObject? Load(string folder, string name);
}
