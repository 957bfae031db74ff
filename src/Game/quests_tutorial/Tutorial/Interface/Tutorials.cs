using System.Collections.Generic;
using Engine.Content;
using Engine.Scenes;
using Lodestar.Foundation.Interface;
using Lodestar.Persistence.Interface;

// Not "Tutorial.Interface": a namespace named like the Tutorial type would hide the type from its callers.
namespace Lodestar.Tutorials.Interface;

public enum TutorialStatus
{
    Available = 0,
    Active = 1,
    Completed = 2,
}

/// <summary>The scripted tutorials, loaded from the resource folder "Tutorial Sets".</summary>
public interface ITutorialService : IService
{
    /// <summary>Sets every loaded tutorial running, in the order the service holds them.</summary>
    void RunTutorials();

    /// <summary>Creates the overlay blueprints, in order, on the tutorial layer of the current canvas.</summary>
    void PopulateTutorialCanvasLayer();

    TutorialStatus GetStatus(string tutorialName);

    /// <summary>Points arrows at the targets carrying these tags, one after the other.</summary>
    void ShowArrowSequence(IReadOnlyList<string> targetTags);
}

public interface ITutorial
{
    SceneObject GetSceneObject();

    string GetName();

    TutorialStatus GetStatus();

    void Run();
}

/// <summary>A data definition of the folder "Tutorial Sets": a blueprint whose object and children carry tutorials.</summary>
public interface ITutorialSet
{
    /// <summary>The tutorials on the set's object and its active children, in hierarchy order.</summary>
    IReadOnlyList<ITutorial> GetTutorials();
}

public interface ITutorialState : IPersistentReadState
{
    bool HasCompletedTutorial(string tutorialName);
}

[ContentType("tutorialSetReference")]
public sealed class TutorialSetReference : ComponentReference<ITutorialSet>
{
}

[ContentType("tutorialServiceLocator")]
public sealed class TutorialServiceLocator : ServiceLocator<ITutorialService>
{
}
