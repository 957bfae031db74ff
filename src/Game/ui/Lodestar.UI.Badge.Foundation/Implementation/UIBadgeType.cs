using System.Collections.Generic;
using Engine.Content;
using Engine.Scenes;
using Lodestar.UI.Badge.Foundation.Interface;

namespace Lodestar.UI.Badge.Foundation.Implementation;

/// <summary>A badge type, identified by its object; its linked types are the ones a proxy of it stands for.</summary>
[ContentType("uiBadgeType")]
public sealed class UIBadgeType : Behaviour, IUIBadgeType
{
    public UIBadgeType[] linkedBadgeTypes = [];

    /// <summary>Linked types that live in blueprints of their own (shared by several screens).</summary>
    public List<Blueprint> linkedBadgeTypeDefinitions = new();

    private IUIBadgeType[]? resolved;

    public IEnumerable<IUIBadgeType> GetLinkedBadgeTypes() => GetLinkedBadgeTypeArray();

    /// <summary>Both kinds of link, resolved once (definitions are made once per run): read every frame without garbage.</summary>
    public IUIBadgeType[] GetLinkedBadgeTypeArray()
    {
        if (resolved is null)
        {
            List<IUIBadgeType> all = new(linkedBadgeTypes);
            foreach (Blueprint definition in linkedBadgeTypeDefinitions)
            {
                if (Lodestar.ParameterRegistry.Interface.BlueprintDefinitions.Get<IUIBadgeType>(definition) is { } linked)
                {
                    all.Add(linked);
                }
            }
            resolved = all.ToArray();
        }
        return resolved;
    }
}
