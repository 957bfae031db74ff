using System.Collections.Generic;
using Engine.Content;
using Lodestar.Foundation.Interface;

namespace Lodestar.UI.Badge.Foundation.Interface;

/// <summary>A kind of badge; a proxy type lights when any of its linked types does.</summary>
public interface IUIBadgeType
{
    IEnumerable<IUIBadgeType> GetLinkedBadgeTypes();
}

/// <summary>A badge marker: lit while its type is active at its index.</summary>
public interface IUIBadge
{
    void SetBadgeIndex(int index);

    int GetBadgeIndex();

    void SetBadgeType(IUIBadgeType? badgeType);

    IUIBadgeType? GetBadgeType();
}

/// <summary>The badge states of the run, by type and index; nothing is saved.</summary>
public interface IUIBadgeStateService : IService
{
    bool IsBadgeActive(IUIBadgeType badgeType, int index);

    /// <summary>True when any index of the type is on.</summary>
    bool IsBadgeActive(IUIBadgeType badgeType);

    /// <summary>Sets index 0.</summary>
    void SetBadgeState(IUIBadgeType badgeType, bool state);

    void SetBadgeState(IUIBadgeType badgeType, int index, bool state);
}

[ContentType("uiBadgeStateServiceLocator")]
public sealed class UIBadgeStateServiceLocator : ServiceLocator<IUIBadgeStateService>
{
}

/// <summary>Placed beside a badge: the badge on the same object.</summary>
[ContentType("uiBadgeReference")]
public sealed class UIBadgeReference : ComponentReference<IUIBadge>
{
    public IUIBadge? GetBadge() => Get();
}

/// <summary>Placed beside a badge type: the type on the same object.</summary>
[ContentType("uiBadgeTypeReference")]
public sealed class UIBadgeTypeReference : ComponentReference<IUIBadgeType>
{
    public IUIBadgeType? GetBadgeType() => Get();
}
