using Engine.Content;
using Lodestar.Foundation.Interface;

namespace Lodestar.UI.Layout.Interface;

/// <summary>Lays out nested layout groups and size fitters from the inside out.</summary>
public interface IContentSizeFitterContainer
{
    /// <summary>Run after changing content whose size drives the layout.</summary>
    void BuildLayouts();
}

[ContentType("contentSizeFitterContainerReference")]
public sealed class ContentSizeFitterContainerReference : ComponentReference<IContentSizeFitterContainer>
{
}
