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

    public IEnumerable<IUIBadgeType> GetLinkedBadgeTypes() => linkedBadgeTypes;
}
