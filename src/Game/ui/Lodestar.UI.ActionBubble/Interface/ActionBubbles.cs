using System.Diagnostics.CodeAnalysis;
using Engine.Content;
using Engine.Rendering;
using Engine.UI;
using Lodestar.Foundation.Interface;
using Lodestar.UI.Floater.Interface;

namespace Lodestar.UI.ActionBubble.Interface;

/// <summary>What an action bubble shows: its owner's name and, when there is something to do, a picture.</summary>
public interface IUIActionBubbleData
{
    string GetName();

    bool TryGetActionBubbleSprite([NotNullWhen(true)] out Sprite? sprite);
}

public interface IUIActionBubbleHandler
{
    void OnTapActionBubble();
}

/// <summary>A bubble over a structure offering its next action; it shows and hides itself.</summary>
public interface IUIActionBubble : IUIFloater, IEngineObject
{
    void SetData(IUIActionBubbleData? data);

    IUIActionBubbleData? GetData();

    void SetHandler(IUIActionBubbleHandler? handler);

    IUIActionBubbleHandler? GetHandler();

    Image? GetIcon();
}

[ContentType("uiActionBubbleReference")]
public sealed class UIActionBubbleReference : ComponentReference<IUIActionBubble>
{
}
