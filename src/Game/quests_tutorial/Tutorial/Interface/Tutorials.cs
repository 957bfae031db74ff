using Engine.Content;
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
}

public interface ITutorial
{
    string GetName();

    TutorialStatus GetStatus();

    void Run();
}

public interface ITutorialState : IPersistentReadState
{
    bool HasCompletedTutorial(string tutorialName);
}

[ContentType("tutorialServiceLocator")]
public sealed class TutorialServiceLocator : ServiceLocator<ITutorialService>
{
}
