using System.Collections.Generic;
using Engine.Content;
using Engine.Rendering;
using Engine.UI;
using Lodestar.Foundation.Interface;
using Lodestar.UI.Floater.Interface;

namespace Lodestar.UI.ContextMenu.Foundation.Interface;

/// <summary>One entry a context menu can offer for a target.</summary>
public interface IUIContextMenuFunction<in T>
{
    string GetName();

    Sprite? GetContextMenuButtonIconSprite();

    /// <summary>True with the colour when the entry tints its button itself; false with white otherwise.</summary>
    bool TryGetContextMenuButtonOverrideColor(out Color overrideColor);

    void DoContextMenuAction(T target);

    bool IsAccessible(T target);
}

/// <summary>The buttons of a target's functions in a row over it.</summary>
public interface IUIContextMenu : IUIFloater, IEngineObject
{
    /// <summary>Rebuilds the row for the target (accessible functions only) and shows the menu.</summary>
    void Show<TargetType>(TargetType target, string targetName, IReadOnlyList<IUIContextMenuFunction<TargetType>> functions);
}

/// <summary>One button of a context menu.</summary>
public interface IUIContextMenuButton<T>
{
    void SetBackground(Image? image);

    void SetIcon(Image? image);

    /// <summary>Tints the icon and the background.</summary>
    void SetColor(Color color);

    /// <summary>Stores the function and shows its icon.</summary>
    void SetFunction(IUIContextMenuFunction<T> function);

    void SetTarget(T target);
}

[ContentType("uiContextMenuReference")]
public sealed class UIContextMenuReference : ComponentReference<IUIContextMenu>
{
}
