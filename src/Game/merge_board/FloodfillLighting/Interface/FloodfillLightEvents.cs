using System.Collections.Generic;
using Engine.Content;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Scenes;
using Lodestar.Foundation.Interface;
using Lodestar.GameEvent.Interface;

namespace FloodfillLighting.Interface;

/// <summary>A kind of light event (the reveal of a fully lit cell); listeners subscribe by its identifier.</summary>
public interface IFloodfillLightEventType
{
    string GetIdentifier();
}

/// <summary>A cell of the board changed its light; dispatched on the game-event bus under a <see cref="FloodfillLightEventSignature"/>.</summary>
public interface IFloodfillLightEvent : IGameEvent
{
    IFloodfillLightEventType? GetFloodfillLightEventType();

    /// <summary>The cell, in grid coordinates (not counted from the light map's lower corner).</summary>
    Vector2Int GetCoordinate();
}

/// <summary>Makes the light events the light map dispatches.</summary>
public interface IFloodfillLightEventFactoryService : IService
{
    IFloodfillLightEvent CreateEvent(FloodfillLightEventSignature signature, Vector2Int coordinate);
}

/// <summary>
/// The kind of light event and its argument objects. Authored as data it names the type's asset (a
/// tutorial condition); built in code it holds the resolved type and never reads the reference.
/// </summary>
public struct FloodfillLightEventSignature : IGameEventSignature
{
    /// <summary>The event type's data asset, when authored.</summary>
    public IFloodfillLightEventType? floodfillLightEventTypeReference;

    /// <summary>May be null or empty.</summary>
    public IReadOnlyList<SceneObject>? arguments;

    private IFloodfillLightEventType? _floodfillLightEventType;

    public FloodfillLightEventSignature(IFloodfillLightEventType floodfillLightEventType, IReadOnlyList<SceneObject>? arguments)
    {
        floodfillLightEventTypeReference = null;
        this.arguments = arguments;
        _floodfillLightEventType = floodfillLightEventType;
    }

    public IFloodfillLightEventType? floodfillLightEventType => _floodfillLightEventType ??= floodfillLightEventTypeReference;

    /// <summary>The type's identifier; with argument objects, then ":" and their names joined by ",".</summary>
    public string GetKey()
    {
        string identifier = floodfillLightEventType?.GetIdentifier() ?? string.Empty;
        if (arguments is null || arguments.Count == 0)
        {
            return identifier;
        }
        string[] names = new string[arguments.Count];
        for (int i = 0; i < names.Length; i++)
        {
            names[i] = arguments[i]?.name ?? string.Empty;
        }
        return identifier + ":" + string.Join(",", names);
    }
}

/// <summary>Tints the meshes of a placed object by the light of its cell, and pulses them in a colour on demand.</summary>
public interface IFloodfillRenderController
{
    void StartPulsing(Color color);

    void StopPulsing();

    /// <summary>Collects the tinted renderers anew; the next frame applies the brightness to them.</summary>
    void RefreshMeshRenderers();

    /// <summary>Where callers put extra meshes that should be tinted with the object.</summary>
    SceneObject GetSceneObject();
}

[ContentType("floodfillLightEventFactoryServiceLocator")]
public sealed class FloodfillLightEventFactoryServiceLocator : ServiceLocator<IFloodfillLightEventFactoryService>
{
}

[ContentType("floodfillRenderControllerReference")]
public sealed class FloodfillRenderControllerReference : ComponentReference<IFloodfillRenderController>
{
}
