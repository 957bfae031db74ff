using System.Collections.Generic;

namespace Lodestar.UI.Foundation.Interface;

/// <summary>A view that shows one element of a list view's sequence.</summary>
public interface IElementView<T>
{
    void SetElement(T element);
}

/// <summary>A list that keeps one element view per element of the sequence it was given, in order.</summary>
public interface IUIListView<Element>
{
    /// <summary>Keeps the sequence itself (not a copy): a live query shows the changes of its source on the next frame.</summary>
    void ShowElements(IEnumerable<Element>? elements);
}
