using System;
using Engine.Content;
using Engine.Scenes;

namespace Lodestar.ParameterRegistry.Interface;

/// <summary>
/// The check a definition registry makes of its whole folder when it loads, before any definition is
/// used: a definition is found by its file's name and known everywhere by its object's name, so the two
/// must agree, and each registry adds its own rules. A mistake is a content fault naming the file, so a
/// wrong definition never reaches a save.
/// </summary>
public static class DefinitionFolders
{
    /// <summary>
    /// Every blueprint of the resource folder with a <typeparamref name="T"/> on its root is named as its
    /// file and passes <paramref name="check"/>, which gives the faulty field and what is wrong, or null.
    /// </summary>
    /// <exception cref="ContentException">The first definition that breaks a rule.</exception>
    public static void Check<T>(ContentLibrary content, string folder, Func<T, Blueprint, (string field, string problem)?> check)
        where T : Component
    {
        foreach (string name in content.ListResources(folder))
        {
            if (!content.TryGetResource(folder, name, out Blueprint blueprint) || BlueprintDefinitions.Get(blueprint) is not { } definition
                || definition.GetComponent<T>() is not { } component)
            {
                continue;
            }
            string file = blueprint.path + ContentLibrary.BlueprintExtension;
            if (!string.Equals(definition.name, name, StringComparison.Ordinal))
            {
                throw new ContentException(file, definition.name, null, "name", "a definition is named as its file, '" + name + "', not '" + definition.name + "'");
            }
            if (check(component, blueprint) is { } fault)
            {
                throw new ContentException(file, definition.name, content.types.TryGetKey(typeof(T), out string key) ? key : null, fault.field, fault.problem);
            }
        }
    }
}
