using Engine.Content;
using Lodestar.UI.Badge.Foundation.Interface;
using Lodestar.UI.Foundation.Implementation;

namespace Lodestar.UI.Badge.Foundation.Implementation;

/// <summary>A badge marker: every fixed step its root is shown exactly while its type is active at its index.</summary>
[ContentType("uiBadge")]
public sealed class UIBadge : UIRootController, IUIBadge
{
    public UIBadgeStateServiceLocator? badgeServiceLocator;

    public UIBadgeTypeReference? badgeTypeReference;

    /// <summary>A badge type in a blueprint of its own, for a badge in another blueprint than its type.</summary>
    public Blueprint? badgeTypeDefinition;

    public int badgeIndex;

    private IUIBadgeType? badgeType;

    public void SetBadgeIndex(int index) => badgeIndex = index;

    public int GetBadgeIndex() => badgeIndex;

    public void SetBadgeType(IUIBadgeType? badgeType) => this.badgeType = badgeType;

    public IUIBadgeType? GetBadgeType() => badgeType ??= badgeTypeReference?.GetBadgeType() ?? Lodestar.ParameterRegistry.Interface.BlueprintDefinitions.Get<IUIBadgeType>(badgeTypeDefinition);

    protected override void OnFixedUpdate()
    {
        if (GetBadgeType() is not { } type || badgeServiceLocator is null)
        {
            return;
        }
        bool active = badgeServiceLocator.Get().IsBadgeActive(type, badgeIndex);
        if (root is not null && root.activeSelf != active)
        {
            root.SetActive(active);
        }
    }
}
