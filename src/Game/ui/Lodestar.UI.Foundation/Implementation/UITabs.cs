using System;
using System.Collections.Generic;
using Engine.Content;
using Engine.Scenes;
using Lodestar.Failure.Interface;
using Lodestar.GameEvent.Interface;
using Lodestar.Navigation.Interface;

namespace Lodestar.UI.Foundation.Implementation;

/// <summary>
/// A tab of the nearest tab group above it. Selected, it shows its active elements and associated root
/// controllers and hides its inactive elements; deselected, the other way round. With a navigation vertex a
/// tap goes there, and the vertex's show event selects the tab.
/// </summary>
[ContentType("uiTab")]
public class UITab : UIView, IGameEventListener<INavigationShowEvent>
{
    public const string NoGroupMessage = "Tab is not a descendant of a tab group.";

    public NavigationVertex? navigationVertex;

    public FailureServiceLocator? failureServiceLocator;

    public GameEventServiceLocator? gameEventServiceLocator;

    public NavigationServiceLocator? navigationServiceLocator;

    public SceneObject[] activeElements = Array.Empty<SceneObject>();

    public SceneObject[] inactiveElements = Array.Empty<SceneObject>();

    public UIRootController[] associatedRootControllers = Array.Empty<UIRootController>();

    private bool isSelectedValue;

    public UITabGroup? tabGroup { get; private set; }

    [DontSerialize]
    public bool isSelected
    {
        get => isSelectedValue;
        set
        {
            isSelectedValue = value;
            foreach (SceneObject element in activeElements)
            {
                element?.SetActive(value);
            }
            foreach (SceneObject element in inactiveElements)
            {
                element?.SetActive(!value);
            }
            foreach (UIRootController controller in associatedRootControllers)
            {
                if (controller is null)
                {
                    continue;
                }
                if (value)
                {
                    controller.Show();
                }
                else
                {
                    controller.Hide();
                }
            }
        }
    }

    [Engine.UI.UICallable]
    public virtual void OnTap()
    {
        if (navigationVertex is not null)
        {
            (navigationServiceLocator ?? throw new InvalidOperationException("Tab '" + name + "' has no navigation service locator.")).Get().GoTo(navigationVertex);
            return;
        }
        tabGroup?.SelectTab(this);
    }

    public void HandleEvent(INavigationShowEvent gameEvent) => tabGroup?.SelectTab(this);

    protected override void OnEnable()
    {
        base.OnEnable();
        tabGroup = GetComponentInParent<UITabGroup>();
        if (tabGroup is not null)
        {
            tabGroup.AddTab(this);
        }
        else if (failureServiceLocator is not null)
        {
            failureServiceLocator.Get().Fail(NoGroupMessage, sceneObject, false, false, false);
        }
        else
        {
            host.log.Error(NoGroupMessage, this);
        }
        if (navigationVertex is not null && gameEventServiceLocator is not null)
        {
            // the bus keeps a listener once per key, so enabling the tab again adds nothing
            gameEventServiceLocator.Get().AddListener<INavigationShowEvent>(new NavigationEventSignature(navigationVertex), this);
        }
    }

    protected override void OnDisable()
    {
        tabGroup?.RemoveTab(this);
        tabGroup = null;
        base.OnDisable();
    }
}

/// <summary>
/// Keeps its tabs and the one selected. It rebuilds the selection when it starts: the default tab, else the
/// first tab when its object is active, else none. Removing the selected tab leaves none selected.
/// </summary>
[ContentType("uiTabGroup")]
public sealed class UITabGroup : Behaviour
{
    public UITab? defaultSelectedTab;

    private readonly List<UITab> tabs = new();

    public UITab? selectedTab { get; private set; }

    public event EventHandler<TabSelectedEventArgs>? TabSelected;

    public IReadOnlyList<UITab> GetTabs() => tabs;

    public void AddTab(UITab tab)
    {
        tabs.Add(tab);
        if (tabs.Count == 1)
        {
            SelectTab(tab);
        }
        else
        {
            tab.isSelected = false;
        }
    }

    public void RemoveTab(UITab tab)
    {
        tabs.Remove(tab);
        if (ReferenceEquals(selectedTab, tab))
        {
            selectedTab = null;
        }
    }

    /// <summary>Deselects the old tab and selects this one (again, when it is the same), then tells the listeners.</summary>
    public void SelectTab(UITab? tab)
    {
        if (selectedTab is not null)
        {
            selectedTab.isSelected = false;
        }
        selectedTab = tab;
        if (tab is not null)
        {
            tab.isSelected = true;
        }
        TabSelected?.Invoke(this, new TabSelectedEventArgs(tab));
    }

    /// <summary>The tab at that place of the list; an index outside it is the caller's fault and raises.</summary>
    public void SelectTab(int tabIndex) => SelectTab(tabs[tabIndex]);

    protected override void OnStart()
    {
        foreach (UITab tab in tabs)
        {
            tab.isSelected = false;
        }
        selectedTab = null;
        if (defaultSelectedTab is not null)
        {
            SelectTab(defaultSelectedTab);
        }
        else if (tabs.Count > 0 && tabs[0].sceneObject.activeInHierarchy)
        {
            SelectTab(tabs[0]);
        }
    }

    protected override void OnUpdate()
    {
        for (int i = tabs.Count - 1; i >= 0; i--)
        {
            if (tabs[i].IsDestroyed())
            {
                RemoveTab(tabs[i]);
            }
        }
    }

    public sealed class TabSelectedEventArgs : EventArgs
    {
        public TabSelectedEventArgs(UITab? tab) => this.tab = tab;

        public UITab? tab { get; }
    }
}
