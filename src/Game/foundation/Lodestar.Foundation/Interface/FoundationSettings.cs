using Engine.Content;

namespace Lodestar.Foundation.Interface;

/// <summary>The game's foundation settings: which save back end is installed and where usage records go.</summary>
[ContentType("foundationSettings")]
public sealed class FoundationSettings : DataAsset
{
    /// <summary>The persistence service blueprint to install in place of the one the service list names (the save's back end).</summary>
    public Blueprint? persistenceService;

    /// <summary>Base address of the analytics collection endpoint; empty: nothing is posted and no record is stored.</summary>
    public string analyticsEndpoint = string.Empty;
}
