/*
 * Reads a blueprint's root component types from its parsed model, holding the gate because
 * GetModel fills the shared model cache.
 */
using System;
using System.Collections.Generic;

namespace Engine.Content;

public sealed partial class ContentLibrary
{
    /// <summary>The component types on a blueprint's root object, in file order, without instantiating it.</summary>
    public IReadOnlyList<Type> GetRootComponentTypes(Blueprint blueprint)
    {
        ArgumentNullException.ThrowIfNull(blueprint);
        lock (gate)
        {
            FileModel model = GetModel(files[blueprint.path], new Where(blueprint.path, null, null, null));
            List<Type> types = new();
            if (model.roots.Count > 0)
            {
                // A root that is itself a nested blueprint shows the inner blueprint's components,
                // since ParseNested takes over that list.
                foreach (ComponentModel component in model.roots[0].components)
                {
                    types.Add(component.type);
                }
            }
            return types;
        }
    }
}
