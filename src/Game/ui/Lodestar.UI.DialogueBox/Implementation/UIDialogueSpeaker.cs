using Engine.Content;
using Engine.Scenes;
using Lodestar.Audio.Interface;
using Lodestar.UI.DialogueBox.Interface;
using RenderTextures.Interface;

namespace Lodestar.UI.DialogueBox.Implementation;

/// <summary>Who speaks a line: a name for the plate, a model for the portrait stage and a typing sound.</summary>
[ContentType("uiDialogueSpeaker")]
public sealed class UIDialogueSpeaker : Behaviour, IUIDialogueSpeaker
{
    public string displayName = string.Empty;

    /// <summary>The model placed on the portrait stage.</summary>
    public RenderTextureStageObjectReference? renderTextureStageObject;

    /// <summary>Optional: a camera whose projection, position and direction the portrait stage copies.</summary>
    public Engine.Rendering.Camera? portraitCamera;

    public AudioClipPoolReference? textTypeAudioClipPool;

    public string GetName() => string.IsNullOrEmpty(displayName) ? sceneObject.name : displayName;

    public RenderTextureStageObjectReference? GetRenderTextureStageObject() => renderTextureStageObject;

    public Engine.Rendering.Camera? GetPortraitCamera() => portraitCamera;

    public IAudioClipPool? GetTextTypeAudioClipPool() => textTypeAudioClipPool?.Get();
}
