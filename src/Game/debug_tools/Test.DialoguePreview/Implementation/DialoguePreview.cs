using System.Collections.Generic;
using Engine.Content;
using Engine.Input;
using Engine.Scenes;
using Lodestar.Persistence.Interface;
using Lodestar.Startup.Interface;
using Lodestar.UI.DialogueBox.Interface;

namespace Test.DialoguePreview.Implementation;

/// <summary>
/// A developer scene's part: the dialogue box over the booted canvas, playing the scene's dialogue once
/// it is shown; clicks complete and advance its lines. Digit 1 plays it again once it has finished. The
/// number of finished dialogues is logged, so a script can see each finish action ran once.
/// </summary>
[ContentType("dialoguePreview")]
public sealed class DialoguePreview : Behaviour, IDeveloperScene
{
    public UIDialogueBoxServiceLocator? dialogueBoxServiceLocator;

    public List<UIDialogueUnitSequence> dialogue = new();

    private bool shown;
    private int finished;

    public int finishedDialogues => finished;

    public void ShowScene(IPersistenceService persistence)
    {
        shown = true;
        Play();
    }

    protected override void OnUpdate()
    {
        if (shown && host.input.GetKeyDown(Key.Digit1) && dialogueBoxServiceLocator is not null && !dialogueBoxServiceLocator.Get().IsShowingDialogue())
        {
            Play();
        }
    }

    private void Play() => dialogueBoxServiceLocator?.Get().ShowDialogue(dialogue, OnFinish);

    private void OnFinish()
    {
        finished++;
        host.log.Info("Dialogue preview: dialogue finished (" + finished.ToString(System.Globalization.CultureInfo.InvariantCulture) + ")");
    }
}
