using System;
using System.Collections.Generic;
using Engine.Content;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;

namespace Corvane.Debug;

/// <summary>One button of a debug page: its text, what it does, an optional tint, and whether it opens a page.</summary>
public sealed record DebugMenuData(string ButtonText, Action ButtonAction, Color? ButtonColor)
{
    public bool IsNewPage { get; init; }

    /// <summary>A button titled <paramref name="pageTitle"/> that opens a new page of <paramref name="pageItems"/> in <paramref name="debugMenu"/>.</summary>
    public static DebugMenuData NewPageData(string pageTitle, IReadOnlyList<DebugMenuData> pageItems, DebugMenu debugMenu) =>
        new(pageTitle, () => debugMenu.ShowDebugMenuPage(new DebugMenuPageData(pageTitle, pageItems)), null) { IsNewPage = true };
}

/// <summary>One page of the debug menu: its buttons in order and the text of its tab.</summary>
public sealed record DebugMenuPageData
{
    public DebugMenuPageData(string tabText, IReadOnlyList<DebugMenuData> debugMenuDatas)
    {
        DebugMenuDatas = debugMenuDatas;
        DisplayText = tabText;
    }

    public IReadOnlyList<DebugMenuData> DebugMenuDatas { get; }

    public string DisplayText { get; }
}

/// <summary>
/// A developer's panel of pages of buttons: a bar of tabs, the home tab first and then one per opened page (the
/// path of pages, as a breadcrumb), over a grid of the last page's buttons. Closed, only the home tab shows.
/// It knows nothing of what the buttons do.
/// </summary>
[ContentType("debugMenu")]
public sealed class DebugMenu : Behaviour
{
    public LayoutGroup? debugMenuTabParent;

    public GridLayoutGroup? debugMenuItemParent;

    public Blueprint? debugMenuHomeBlueprint;

    public Blueprint? debugMenuTabBlueprint;

    public Blueprint? debugMenuItemBlueprint;

    public List<Image> backgrounds = new();

    private DebugMenuTab? _homeTab;

    private DebugMenuPageData? _homePageData;

    private bool _isClosed = true;

    public bool isClosed => _isClosed;

    public DebugMenuTab? homeTab => _homeTab;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (debugMenuItemParent is not null && debugMenuItemBlueprint is not null)
        {
            // the grid's cells take the size of the button blueprint's rectangle
            SceneObject sample = debugMenuItemBlueprint.Instantiate(sceneObject);
            if (sample.GetComponent<RectTransform>() is { } rect)
            {
                debugMenuItemParent.cellSize = rect.sizeDelta;
            }
            sample.SetActive(false);
            EngineObject.Destroy(sample);
        }
    }

    /// <summary>Keeps the home page and closes the menu.</summary>
    public void InitializeHomePage(DebugMenuPageData homePageData)
    {
        _homePageData = homePageData;
        CloseAll();
    }

    /// <summary>Back to the home tab alone: no page tabs, no buttons, the backgrounds off.</summary>
    public void CloseAll()
    {
        DestroyChildren(debugMenuItemParent);
        DestroyChildren(debugMenuTabParent);
        SetBackgrounds(false);
        _homeTab = MakeTab(debugMenuHomeBlueprint, null);
        _isClosed = true;
    }

    /// <summary>Appends a tab for <paramref name="page"/> and shows its buttons in place of the last page's.</summary>
    public void ShowDebugMenuPage(DebugMenuPageData page)
    {
        DestroyChildren(debugMenuItemParent);
        MakeTab(debugMenuTabBlueprint, page);
        if (debugMenuItemParent is not null && debugMenuItemBlueprint is not null)
        {
            foreach (DebugMenuData data in page.DebugMenuDatas)
            {
                SceneObject made = debugMenuItemBlueprint.Instantiate(debugMenuItemParent.sceneObject);
                // named after its text, so a script or a test finds the button it means
                made.name = data.ButtonText;
                DebugMenuItem item = made.GetComponent<DebugMenuItem>()
                    ?? throw new InvalidOperationException("Debug menu item blueprint '" + debugMenuItemBlueprint.path + "' has no debug menu item.");
                item.SetupWithData(data);
            }
        }
        _isClosed = false;
    }

    /// <summary>
    /// A page tab cuts the breadcrumb back to its page (it and every later tab go, and a fresh tab for its page is
    /// appended); the home tab closes the open menu, or opens the home page of the closed one.
    /// </summary>
    public void DidTapDebugMenuTab(DebugMenuTab tab)
    {
        if (!ReferenceEquals(tab, _homeTab))
        {
            if (tab.PageData is not { } page)
            {
                return;
            }
            if (debugMenuTabParent is not null)
            {
                SceneObject bar = debugMenuTabParent.sceneObject;
                bool cut = false;
                for (int i = 0; i < bar.childCount; i++)
                {
                    SceneObject child = bar.GetChild(i);
                    cut |= ReferenceEquals(child, tab.sceneObject);
                    if (cut)
                    {
                        EngineObject.Destroy(child);
                    }
                }
            }
            ShowDebugMenuPage(page);
            return;
        }
        if (!_isClosed)
        {
            CloseAll();
            return;
        }
        if (_homePageData is not null)
        {
            ShowDebugMenuPage(_homePageData);
            SetBackgrounds(true);
        }
    }

    /// <summary>The tabs now on the bar, in order, those going at the end of the frame left out.</summary>
    public List<DebugMenuTab> GetTabs() => LiveChildren<DebugMenuTab>(debugMenuTabParent);

    /// <summary>The buttons now in the grid, in order, those going at the end of the frame left out.</summary>
    public List<DebugMenuItem> GetItems() => LiveChildren<DebugMenuItem>(debugMenuItemParent);

    private static List<T> LiveChildren<T>(Component? parent)
        where T : class
    {
        List<T> found = new();
        if (parent is null)
        {
            return found;
        }
        for (int i = 0; i < parent.sceneObject.childCount; i++)
        {
            SceneObject child = parent.sceneObject.GetChild(i);
            if (!child.IsDestroyedOrPending() && child.GetComponent<T>() is { } component)
            {
                found.Add(component);
            }
        }
        return found;
    }

    private DebugMenuTab? MakeTab(Blueprint? blueprint, DebugMenuPageData? page)
    {
        if (blueprint is null || debugMenuTabParent is null)
        {
            return null;
        }
        SceneObject made = blueprint.Instantiate(debugMenuTabParent.sceneObject);
        if (page is not null)
        {
            made.name = page.DisplayText;
        }
        DebugMenuTab tab = made.GetComponent<DebugMenuTab>()
            ?? throw new InvalidOperationException("Debug menu tab blueprint '" + blueprint.path + "' has no debug menu tab.");
        tab.SetupWithData(page, this);
        return tab;
    }

    private void SetBackgrounds(bool on)
    {
        foreach (Image background in backgrounds)
        {
            background.enabled = on;
        }
    }

    private static void DestroyChildren(Component? parent)
    {
        if (parent is null)
        {
            return;
        }
        SceneObject container = parent.sceneObject;
        for (int i = 0; i < container.childCount; i++)
        {
            EngineObject.Destroy(container.GetChild(i));
        }
    }
}

/// <summary>A tab of the debug menu's bar: the page it stands for (none for the home tab) and its text.</summary>
[ContentType("debugMenuTab")]
public sealed class DebugMenuTab : Behaviour
{
    public Text? tabText;

    private DebugMenuPageData? _pageData;

    private DebugMenu? _debugMenu;

    public DebugMenuPageData? PageData => _pageData;

    public void SetupWithData(DebugMenuPageData? debugMenuPageData, DebugMenu debugMenu)
    {
        _pageData = debugMenuPageData;
        _debugMenu = debugMenu;
        if (tabText is not null && debugMenuPageData is not null)
        {
            tabText.text = debugMenuPageData.DisplayText;
        }
    }

    [UICallable]
    public void DidTapDebugMenuTab() => _debugMenu?.DidTapDebugMenuTab(this);
}

/// <summary>A button of the debug menu's grid: its text, an optional tint, and a mark when it opens a page.</summary>
[ContentType("debugMenuItem")]
public sealed class DebugMenuItem : Behaviour
{
    public Image? buttonImage;

    public Text? debugText;

    public Image? nestedIcon;

    private Action? _debugAction;

    public string text => debugText?.text ?? string.Empty;

    public void SetupWithData(DebugMenuData debugMenuData)
    {
        _debugAction = debugMenuData.ButtonAction;
        if (debugText is not null)
        {
            debugText.text = debugMenuData.ButtonText;
        }
        if (debugMenuData.ButtonColor is { } color && buttonImage is not null)
        {
            buttonImage.color = color;
        }
        nestedIcon?.sceneObject.SetActive(debugMenuData.IsNewPage);
    }

    [UICallable]
    public void DidTapDebugMenuItem() => _debugAction?.Invoke();
}
