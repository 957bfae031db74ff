using System;
using System.Collections.Generic;
using Engine.Content;
using Lodestar.Audio.Interface;
using Lodestar.Foundation.Interface;
using RenderTextures.Interface;

namespace Lodestar.UI.DialogueBox.Interface;

/// <summary>One line of dialogue.</summary>
public sealed class UIDialogueUnit
{
    public string text = string.Empty;

    /// <summary>Editor data may fill it; nothing reads it.</summary>
    public string animationTrigger = string.Empty;
}

/// <summary>Consecutive lines of one speaker; without a speaker they are narration.</summary>
public sealed class UIDialogueUnitSequence
{
    public UIDialogueSpeakerReference? speaker;

    public UIDialogueUnit[] units = [];
}

/// <summary>Who speaks a sequence (name and portrait).</summary>
public interface IUIDialogueSpeaker
{
    /// <summary>The display name, else the speaker object's name.</summary>
    string GetName();

    RenderTextureStageObjectReference? GetRenderTextureStageObject();

    Engine.Rendering.Camera? GetPortraitCamera();

    /// <summary>The typing sound's pool; null when the speaker types silently.</summary>
    IAudioClipPool? GetTextTypeAudioClipPool();
}

/// <summary>The box itself: lines typed out one after the other, a tap to complete or go on.</summary>
public interface IUIDialogueBox
{
    void ShowDialogue(IReadOnlyList<UIDialogueUnitSequence> unitSequences, Action? onDialogueFinish);
}

[ContentType("uiDialogueBoxReference")]
public sealed class UIDialogueBoxReference : ComponentReference<IUIDialogueBox>
{
}

[ContentType("uiDialogueSpeakerReference")]
public sealed class UIDialogueSpeakerReference : ComponentReference<IUIDialogueSpeaker>
{
}

/// <summary>Shows dialogue in the box on the current canvas's dialogue layer.</summary>
public interface IUIDialogueBoxService : IService
{
    /// <summary>The same as the list form with one sequence.</summary>
    void ShowDialogue(UIDialogueUnitSequence dialogueUnitSequence, Action? onDialogueFinish);

    /// <summary>Queues the sequences behind those already queued and calls <paramref name="onDialogueFinish"/> once, when these sequences have been dismissed.</summary>
    void ShowDialogue(IReadOnlyList<UIDialogueUnitSequence> dialogueUnitSequences, Action? onDialogueFinish);

    /// <summary>True while the box is on screen; false before any box was made.</summary>
    bool IsShowingDialogue();
}

[ContentType("uiDialogueBoxServiceLocator")]
public sealed class UIDialogueBoxServiceLocator : ServiceLocator<IUIDialogueBoxService>
{
}
