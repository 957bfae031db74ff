/*
 * Keeps badge states in a dictionary per type, each holding an on or off value per index. Only
 * SetBadgeState creates entries; the queries treat a missing type or index as off and add nothing.
 */
using System.Collections.Generic;
using Engine.Content;
using Lodestar.Foundation.Interface;
using Lodestar.UI.Badge.Foundation.Interface;

namespace Lodestar.UI.Badge.State.Implementation;

/// <summary>Badge states by type and index, in memory for the run: every badge starts off.</summary>
[ContentType("uiBadgeStateService")]
public sealed class UIBadgeStateService : Service, IUIBadgeStateService
{
    /// <summary>
    /// Keys are compared by reference, so two type objects count as different badges even if they
    /// would call themselves equal.
    /// </summary>
    private readonly Dictionary<IUIBadgeType, Dictionary<int, bool>> badgeStatesByIndexByType = new(ReferenceEqualityComparer.Instance);

    public bool IsBadgeActive(IUIBadgeType badgeType, int index) =>
        badgeStatesByIndexByType.TryGetValue(badgeType, out Dictionary<int, bool>? states) && states.TryGetValue(index, out bool state) && state;

    public bool IsBadgeActive(IUIBadgeType badgeType)
    {
        if (!badgeStatesByIndexByType.TryGetValue(badgeType, out Dictionary<int, bool>? states))
        {
            return false;
        }
        // Badges switched off stay stored as false, so the values must be checked, not the count:
        // {0: false, 3: true} gives true, {0: false} gives false.
        foreach (KeyValuePair<int, bool> entry in states)
        {
            if (entry.Value)
            {
                return true;
            }
        }
        return false;
    }

    public void SetBadgeState(IUIBadgeType badgeType, bool state) => SetBadgeState(badgeType, 0, state);

    public void SetBadgeState(IUIBadgeType badgeType, int index, bool state)
    {
        if (!badgeStatesByIndexByType.TryGetValue(badgeType, out Dictionary<int, bool>? states))
        {
            states = new Dictionary<int, bool>();
            badgeStatesByIndexByType.Add(badgeType, states);
        }
        states[index] = state;
    }
}
