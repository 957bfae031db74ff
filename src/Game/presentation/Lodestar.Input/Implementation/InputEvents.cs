using Engine.Content;
using Engine.Scenes;
using Lodestar.GameEvent.Interface;
using Lodestar.Input.Interface;

namespace Lodestar.Input.Implementation;

/// <summary>An input event type on a scene object; its identifier is the object's name.</summary>
[ContentType("inputEventType")]
public sealed class InputEventType : Behaviour, IInputEventType
{
    public string GetIdentifier() => sceneObject.name;
}

/// <summary>An input event of one type.</summary>
public sealed class InputEvent : IInputEvent
{
    public InputEvent(InputEventSignature signature) => this.signature = signature;

    public InputEventSignature signature { get; }

    public IGameEventSignature GetSignature() => signature;
}
