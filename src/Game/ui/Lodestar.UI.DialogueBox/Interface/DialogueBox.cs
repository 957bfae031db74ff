using System;
using System.Collections.Generic;
using Engine.Content;
using Lodestar.Foundation.Interface;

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
}

[ContentType("uiDialogueSpeakerReference")]
public sealed class UIDialogueSpeakerReference : ComponentReference<IUIDialogueSpeaker>
{
}

/// <summary>Shows dialogue in the box on the current canvas's dialogue layer.</summary>
public interface IUIDialogueBoxService : IService
{
    /// <summary>Queues the sequences behind those already queued and calls <paramref name="onDialogueFinish"/> once when the box finishes.</summary>
    void ShowDialogue(IReadOnlyList<UIDialogueUnitSequence> dialogueUnitSequences, Action? onDialogueFinish);

    /// <summary>True while the box is on screen or has sequences queued.</summary>
    bool IsShowingDialogue();
}

[ContentType("uiDialogueBoxServiceLocator")]
public sealed class UIDialogueBoxServiceLocator : ServiceLocator<IUIDialogueBoxService>
{
}
