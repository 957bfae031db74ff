/*
 * Keeps a single dialogue box and hands it each batch of dialogue. Both ShowDialogue forms end in
 * GetOrCreateBox, which reuses the held box while it lives and otherwise instantiates the
 * blueprint again, so a box destroyed along with its canvas is replaced at the next dialogue.
 */
using System;
using System.Collections.Generic;
using Engine.Content;
using Engine.Scenes;
using Engine.UI;
using Lodestar.Foundation.Interface;
using Lodestar.UI.Canvases.Interface;
using Lodestar.UI.DialogueBox.Interface;

namespace Lodestar.UI.DialogueBox.Implementation;

/// <summary>The game's one dialogue box, made on first use under the dialogue layer of the canvas current then.</summary>
[ContentType("uiDialogueBoxService")]
public sealed class UIDialogueBoxService : Service, IUIDialogueBoxService
{
    public Blueprint? dialogueBoxBlueprint;

    public UICanvasLayerLocator? dialogueLayerLocator;

    public UICanvasServiceLocator? canvasServiceLocator;

    private UIDialogueBox? dialogueBox;

    /// <summary>
    /// Reused for the single-sequence form so that a call needs no new array. It is shared state:
    /// its slot holds a sequence only while that call runs.
    /// </summary>
    private readonly UIDialogueUnitSequence[] single = new UIDialogueUnitSequence[1];

    /// <summary>The box, or null before the first dialogue.</summary>
    public UIDialogueBox? box => dialogueBox;

    public void ShowDialogue(UIDialogueUnitSequence dialogueUnitSequence, Action? onDialogueFinish)
    {
        single[0] = dialogueUnitSequence;
        try
        {
            ShowDialogue(single, onDialogueFinish);
        }
        finally
        {
            // Cleared even when the call throws, so the service does not hold on to the sequence.
            // The box must therefore read the list during the call and not keep the list itself.
            single[0] = null!;
        }
    }

    public void ShowDialogue(IReadOnlyList<UIDialogueUnitSequence> dialogueUnitSequences, Action? onDialogueFinish)
    {
        GetOrCreateBox().ShowDialogue(dialogueUnitSequences, onDialogueFinish);
    }

    public bool IsShowingDialogue() =>
        dialogueBox is not null && !dialogueBox.IsDestroyedOrPending() && dialogueBox.IsShowing();

    private UIDialogueBox GetOrCreateBox()
    {
        if (dialogueBox is not null && !dialogueBox.IsDestroyedOrPending())
        {
            return dialogueBox;
        }
        if (dialogueBoxBlueprint is null)
        {
            throw new InvalidOperationException("Dialogue box service '" + GetName() + "' has no dialogue box blueprint.");
        }
        // Without a layer the box is still made, only with no parent given.
        RectTransform? layer = dialogueLayerLocator?.Get()?.GetRectTransform();
        SceneObject made = layer is null ? dialogueBoxBlueprint.Instantiate() : dialogueBoxBlueprint.Instantiate(layer.sceneObject);
        dialogueBox = made.GetComponent<UIDialogueBox>()
            ?? throw new InvalidOperationException("Dialogue box blueprint '" + dialogueBoxBlueprint.path + "' holds no dialogue box.");
        dialogueBox.HideAtCreation();
        return dialogueBox;
    }
}
