using System;
using Engine.Content;
using Engine.Rendering;
using Lodestar.Foundation.Interface;

namespace Utility.TransitionCurtain.Interface;

/// <summary>Covers the screen with a colour, runs an action while it is covered, and uncovers it.</summary>
public interface IUITransitionCurtain
{
    void Transition(Color color, float transitionDurationInSeconds, Action actionBehindCurtain);
}

/// <summary>Holds the one curtain the start-up makes.</summary>
public interface IUITransitionCurtainService : IService
{
    void SetCurtain(IUITransitionCurtain? curtain);

    IUITransitionCurtain? GetCurtain();
}

[ContentType("uiTransitionCurtainReference")]
public sealed class UITransitionCurtainReference : ComponentReference<IUITransitionCurtain>
{
}

[ContentType("uiTransitionCurtainServiceLocator")]
public sealed class UITransitionCurtainServiceLocator : ServiceLocator<IUITransitionCurtainService>
{
}
