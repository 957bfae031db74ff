/*
 * Turns a tap on the boat into navigation to the main world's vertex, and logs an error without
 * navigating when a locator or that vertex is missing.
 */
using Constants.Interface;
using Engine.Content;
using Engine.Scenes;
using Lodestar.Input.Interface;
using Lodestar.Navigation.Interface;

namespace Utility.TutorialBoat.Implementation;

/// <summary>The raft at the edge of the first mission: a tap on it sails home, to the main world's vertex.</summary>
[ContentType("tutorialBoat")]
public sealed class TutorialBoat : Behaviour, ITappable
{
    public NavigationServiceLocator? navigationServiceLocator;

    public ConstantParametersServiceLocator? constantParametersServiceLocator;

    public void OnTap(float secondsPressed)
    {
        if (navigationServiceLocator is null || constantParametersServiceLocator is null)
        {
            host.log.Error("The tutorial boat '" + sceneObject.name + "' is missing a service locator.");
            return;
        }
        // The pattern tests for null and binds the result to home in one step, so GoTo is reached
        // only with a vertex.
        if (constantParametersServiceLocator.Get().GetMainWorldVertex() is not { } home)
        {
            host.log.Error("The constants name no main world vertex for the tutorial boat to sail to.");
            return;
        }
        navigationServiceLocator.Get().GoTo(home);
    }
}
