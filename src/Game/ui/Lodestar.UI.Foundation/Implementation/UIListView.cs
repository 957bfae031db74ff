using System;
using System.Collections.Generic;
using Engine.Content;
using Engine.Scenes;
using Lodestar.Foundation.Interface;
using Lodestar.UI.Foundation.Interface;

namespace Lodestar.UI.Foundation.Implementation;

/// <summary>
/// Keeps one element view per element of its sequence, made from <see cref="elementViewBlueprint"/> under
/// <see cref="elementViewContainer"/>, and hands the i-th view the i-th element when it starts and every
/// frame. Views are reused: only a change of the count makes or destroys one, from the end.
/// </summary>
public abstract class UIListView<ElementView, Element> : UIView, IUIListView<Element>
    where ElementView : Behaviour, IElementView<Element>
{
    /// <summary>Its root carries the element view.</summary>
    public Blueprint? elementViewBlueprint;

    public Transform? elementViewContainer;

    private IEnumerable<Element>? elements;

    private readonly List<ElementView> elementViews = new();

    public IReadOnlyList<ElementView> GetElementViews() => elementViews;

    public virtual void ShowElements(IEnumerable<Element>? elements) => this.elements = elements;

    /// <summary>Matches the views to the sequence: as many as it has elements, each given its element.</summary>
    public virtual void RefreshList()
    {
        if (elements is null)
        {
            (elementViewContainer ?? transform).DestroyAllChildren();
            elementViews.Clear();
            return;
        }
        // a list is read by index, so the frame's refresh makes no enumerator
        IReadOnlyList<Element>? list = elements as IReadOnlyList<Element>;
        int count = list?.Count ?? Count(elements);
        while (elementViews.Count < count)
        {
            AddItemView();
        }
        while (elementViews.Count > count)
        {
            ElementView last = elementViews[^1];
            elementViews.RemoveAt(elementViews.Count - 1);
            EngineObject.Destroy(last.sceneObject);
        }
        if (list is not null)
        {
            for (int i = 0; i < count; i++)
            {
                elementViews[i].SetElement(list[i]);
            }
            return;
        }
        int index = 0;
        foreach (Element element in elements)
        {
            if (index >= elementViews.Count)
            {
                break;
            }
            elementViews[index++].SetElement(element);
        }
    }

    protected override void OnStart() => RefreshList();

    protected override void OnUpdate() => RefreshList();

    protected virtual void AddItemView()
    {
        Blueprint blueprint = elementViewBlueprint
            ?? throw new InvalidOperationException("List view '" + name + "' has no element view blueprint.");
        SceneObject made = blueprint.Instantiate((elementViewContainer ?? transform).sceneObject);
        ElementView view = made.GetComponent<ElementView>()
            ?? throw new InvalidOperationException("The element view blueprint '" + blueprint.path + "' of list view '" + name + "' holds no " + typeof(ElementView).Name + ".");
        elementViews.Add(view);
    }

    private static int Count(IEnumerable<Element> sequence)
    {
        int count = 0;
        foreach (Element _ in sequence)
        {
            count++;
        }
        return count;
    }
}
