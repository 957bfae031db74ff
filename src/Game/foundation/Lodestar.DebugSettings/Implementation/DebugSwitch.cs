using System.Collections.Generic;
using Engine.Content;
using Engine.Scenes;
using Lodestar.DebugSettings.Interface;
using Lodestar.Failure.Interface;

namespace Lodestar.DebugSettings.Implementation;

/// <summary>
/// Switches its objects on or off once, when it starts: on exactly when the build's release environment is at
/// least <see cref="minimumEnvironment"/>. A minimum of Production is refused (it would switch nothing off).
/// </summary>
[ContentType("debugSwitch")]
public sealed class DebugSwitch : Behaviour
{
    public const string ProductionMinimumMessage =
        "The production environment is not allowed to be a minimum environment. Anything enabled in production is enabled everywhere by default.";

    public List<SceneObject> objectsToEnable = new();

    public ReleaseEnvironment minimumEnvironment = ReleaseEnvironment.Internal;

    public DebugSettingsServiceLocator? debugSettingsServiceLocator;

    public FailureServiceLocator? failureServiceLocator;

    protected override void OnStart()
    {
        if (minimumEnvironment == ReleaseEnvironment.Production)
        {
            if (failureServiceLocator is null)
            {
                host.log.Error(ProductionMinimumMessage, sceneObject);
            }
            else
            {
                failureServiceLocator.Get().Fail(ProductionMinimumMessage, sceneObject, false, false, false);
            }
            return;
        }
        if (debugSettingsServiceLocator is null)
        {
            host.log.Error("Debug switch '" + sceneObject.GetPath() + "' has no debug settings service locator; its objects keep their state.", sceneObject);
            return;
        }
        bool active = debugSettingsServiceLocator.Get().GetReleaseEnvironment() >= minimumEnvironment;
        foreach (SceneObject target in objectsToEnable)
        {
            target.SetActive(active);
        }
    }
}
