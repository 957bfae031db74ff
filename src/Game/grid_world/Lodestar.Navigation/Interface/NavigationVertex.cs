using Engine.Content;
using Lodestar.GameEvent.Interface;

namespace Lodestar.Navigation.Interface;

/// <summary>
/// A world or a screen that can be opened: a data asset whose name is the key of its navigation events,
/// so vertex names are unique. A screen's source is what it is opened from; a world has none.
/// </summary>
[ContentType("navigationVertex")]
public sealed class NavigationVertex : DataAsset
{
    /// <summary>Opens on top of whatever is current, without walking its sources.</summary>
    public bool canComeFromAnySource;

    public NavigationVertex? source;

    public string GetNavigationVertexName() => name;

    public bool TryGetSource(out NavigationVertex? vertex)
    {
        vertex = source;
        return source is not null;
    }
}

/// <summary>The signature of a vertex's navigation events: keyed by the vertex's name.</summary>
public readonly struct NavigationEventSignature : IGameEventSignature
{
    public readonly NavigationVertex navigationVertex;

    public NavigationEventSignature(NavigationVertex navigationVertex) => this.navigationVertex = navigationVertex;

    public string GetKey() => navigationVertex.GetNavigationVertexName();
}

/// <summary>A vertex became the current one.</summary>
public interface INavigationShowEvent : IGameEvent
{
    NavigationVertex GetVertex();
}

/// <summary>A vertex left the history.</summary>
public interface INavigationHideEvent : IGameEvent
{
    NavigationVertex GetVertex();
}

public sealed class NavigationShowEvent : INavigationShowEvent
{
    private readonly NavigationEventSignature signature;

    public NavigationShowEvent(NavigationVertex vertex) => signature = new NavigationEventSignature(vertex);

    public IGameEventSignature GetSignature() => signature;

    public NavigationVertex GetVertex() => signature.navigationVertex;
}

public sealed class NavigationHideEvent : INavigationHideEvent
{
    private readonly NavigationEventSignature signature;

    public NavigationHideEvent(NavigationVertex vertex) => signature = new NavigationEventSignature(vertex);

    public IGameEventSignature GetSignature() => signature;

    public NavigationVertex GetVertex() => signature.navigationVertex;
}
