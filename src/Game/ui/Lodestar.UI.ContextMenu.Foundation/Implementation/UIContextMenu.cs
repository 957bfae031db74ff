using System;
using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using Engine.Content;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Lodestar.Foundation.Interface;
using Lodestar.Navigation.Interface;
using Lodestar.Tutorials.Implementation;
using Lodestar.UI.ContextMenu.Foundation.Interface;
using Lodestar.UI.Floater.Implementation;

namespace Lodestar.UI.ContextMenu.Foundation.Implementation;

/// <summary>
/// A row of buttons over a target, one per accessible function; the outer buttons stand higher than the
/// middle ones. Its content shows only while the navigation sits on one of its vertices.
/// </summary>
[ContentType("uiContextMenu")]
public sealed class UIContextMenu : UIFloater, IUIContextMenu
{
    public const float StepHeight = 20f;
    public const string ButtonTagPrefix = "context menu button ";

    public Blueprint? columnBlueprint;
    public Color defaultButtonColor = Color.White;
    public List<NavigationVertex> visibleVertices = new();
    public SceneObject? content;
    public RectTransform? columnContainer;

    /// <summary>The height of button <paramref name="index"/> of <paramref name="count"/>: whole steps away from the middle.</summary>
    public static float ButtonHeight(int index, int count) => (int)MathF.Abs(index - ((count - 1) * 0.5f)) * StepHeight;

    /// <summary>The one tutorial tag of a button: the function's name in lower case, the target's as it is.</summary>
    public static string ButtonTag(string functionName, string targetName) =>
        ButtonTagPrefix + functionName.ToLower(CultureInfo.InvariantCulture) + ": " + targetName;

    public void Show<TargetType>(TargetType target, string targetName, IReadOnlyList<IUIContextMenuFunction<TargetType>> functions)
    {
        sceneObject.name = targetName + " Context Menu";
        Transform container = columnContainer is null ? transform : columnContainer.transform;
        container.DestroyAllChildren();
        int count = functions.Count;
        int index = 0;
        foreach (IUIContextMenuFunction<TargetType> function in functions)
        {
            if (!function.IsAccessible(target) || columnBlueprint is null)
            {
                continue;
            }
            UIContextMenuColumn column = columnBlueprint.Instantiate(container.sceneObject).GetComponent<UIContextMenuColumn>()
                ?? throw new InvalidOperationException("The context menu column blueprint '" + columnBlueprint.path + "' holds no column.");
            // named after the target and the function, so scripts and tests find one structure's button by its path
            column.sceneObject.name = function.GetName();
            SceneObject button = column.button ?? throw UnsetField.Fault(column, nameof(column.button), "Context menu column has no button.");
            IUIContextMenuButton<TargetType> control = button.GetComponent<IUIContextMenuButton<TargetType>>()
                ?? throw new InvalidOperationException("The context menu column's button takes no target of this menu's type.");
            control.SetBackground(column.background);
            control.SetIcon(column.buttonIcon);
            control.SetTarget(target);
            control.SetFunction(function);
            button.GetComponent<TutorialTarget>()?.SetTags([ButtonTag(function.GetName(), targetName)]);
            control.SetColor(function.TryGetContextMenuButtonOverrideColor(out Color own) ? own : defaultButtonColor);
            button.transform.localPosition = new Vector3(0f, ButtonHeight(index, count), 0f);
            index++;
        }
        Show();
    }

    protected override void OnUpdate()
    {
        if (content is null)
        {
            return;
        }
        NavigationVertex? current = navigationServiceLocator?.Get().GetCurrentVertex();
        bool visible = current is not null && visibleVertices.Contains(current);
        if (visible != content.activeSelf)
        {
            content.SetActive(visible);
        }
    }
}

/// <summary>A column of a context menu: its button object, the button's background and its icon.</summary>
[ContentType("uiContextMenuColumn")]
public sealed class UIContextMenuColumn : Behaviour
{
    public SceneObject? button;
    public Image? background;
    public Image? buttonIcon;
}

/// <summary>A button of a context menu: a tap runs its function on its target.</summary>
public abstract class UIContextMenuButton<T> : Behaviour, IUIContextMenuButton<T>
{
    private Image? background;
    private Image? icon;
    private IUIContextMenuFunction<T>? function;
    private T? target;

    public IUIContextMenuFunction<T>? shownFunction => function;

    public void SetBackground(Image? image) => background = image;

    public void SetIcon(Image? image) => icon = image;

    public void SetColor(Color color)
    {
        if (icon is not null)
        {
            icon.color = color;
        }
        if (background is not null)
        {
            background.color = color;
        }
    }

    public void SetFunction(IUIContextMenuFunction<T> function)
    {
        this.function = function;
        if (icon is not null)
        {
            icon.sprite = function.GetContextMenuButtonIconSprite();
        }
    }

    public void SetTarget(T target) => this.target = target;

    /// <summary>Runs the function on the target.</summary>
    public void OnTap()
    {
        if (function is not null && target is not null)
        {
            function.DoContextMenuAction(target);
        }
    }

    protected override void OnCreate() => GetComponent<Button>()?.onClick.AddListener(OnTap);
}

/// <summary>What an item's blueprint gives the button of a function that dispenses the item.</summary>
[ContentType("uiContextMenuButtonParameter")]
public sealed class UIContextMenuButtonParameter : Behaviour
{
    public Sprite? iconSprite;
    public bool shouldOverrideColor;
    public Color color = Color.White;
}
