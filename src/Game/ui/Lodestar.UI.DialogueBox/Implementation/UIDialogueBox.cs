using System;
using System.Collections.Generic;
using System.Text;
using Engine.Content;
using Engine.Scenes;
using Engine.UI;
using Lodestar.Failure.Interface;
using Lodestar.UI.DialogueBox.Interface;
using Lodestar.UI.Foundation.Implementation;
using RenderTextures.Interface;

namespace Lodestar.UI.DialogueBox.Implementation;

/// <summary>
/// Types each line out at a steady pace under its speaker's name and live portrait; a tap completes the
/// line, the next tap goes on. Every dialogue handed in keeps its own finish action, called once its own
/// sequences have been dismissed, so that two callers at once are both served, in order.
/// </summary>
[ContentType("uiDialogueBox")]
public class UIDialogueBox : Behaviour, IUIDialogueBox
{
    public const float warmUpSeconds = 0.2f;
    public const int charactersPerSecond = 30;
    public const float secondsPerCharacter = 1f / charactersPerSecond;
    public const int portraitSizeInPixels = 512;

    // a frame of exactly three character times types three characters, whatever the float sums round to
    private const float TimingTolerance = 1e-5f;

    public const string TypedColorTag = "<color=#734810FF>";
    public const string UntypedColorTag = "</color><color=#FFFFFF00>";
    public const string CloseTag = "</color>";

    public const string NoStageObjectMessage = "Dialogue speaker '{0}' has no portrait stage object; its portrait stays empty.";

    public RenderTextureServiceLocator? renderTextureServiceLocator;

    public FailureServiceLocator? failureServiceLocator;

    public SceneObject? root;

    public SceneObject? tapArea;

    public RawImage? portrait1;

    public UILabel? nameLabel1;

    public RawImage? portrait2;

    public UILabel? nameLabel2;

    /// <summary>Optional: what is shown and hidden with the second name (its plate); the label's own object without one.</summary>
    public SceneObject? namePlate2;

    /// <summary>Optional: what is shown and hidden with the second portrait (its frame); the portrait's own object without one.</summary>
    public SceneObject? portraitFrame2;

    /// <summary>How far the continue mark bobs, in pixels.</summary>
    public float continueBobPixels = 5f;

    public UILabel? textLabel;

    public SceneObject? continueIndicator;

    // a queued sequence, or the end of one caller's dialogue carrying that caller's finish action
    private readonly struct Entry(UIDialogueUnitSequence? sequence, Action? onFinish)
    {
        public UIDialogueUnitSequence? sequence { get; } = sequence;

        public Action? onFinish { get; } = onFinish;
    }

    private readonly Queue<Entry> unitSequenceQueue = new();
    private readonly Queue<UIDialogueUnit> unitQueue = new();
    private readonly HashSet<IUIDialogueSpeaker> reportedSpeakers = new(ReferenceEqualityComparer.Instance);
    private readonly StringBuilder labelText = new();
    private string? characters;
    private int characterIndex;
    private int shownCharacterIndex = -1;
    private UIDialogueUnitSequence? currentUnitSequence;
    private float warmUpSecondsRemaining;
    private float secondsElapsedTowardsNextCharacter;
    private IRenderTextureRental? portraitRenderTextureRental;
    private IUIDialogueSpeaker? speaker;
    private System.Numerics.Vector2? continueRestPosition;

    /// <summary>The current line's text, or null between dialogues.</summary>
    public string? currentLine => characters;

    public int typedCharacters => characterIndex;

    public IUIDialogueSpeaker? currentSpeaker => speaker;

    public IRenderTextureRental? portraitRental => portraitRenderTextureRental;

    public bool IsShowing() => root is not null && root.activeInHierarchy;

    public bool IsLineComplete() => characters is not null && characterIndex >= characters.Length;

    /// <summary>Called once by the service right after it made the box.</summary>
    public void HideAtCreation()
    {
        root?.SetActive(false);
        tapArea?.SetActive(false);
    }

    public void ShowDialogue(IReadOnlyList<UIDialogueUnitSequence> unitSequences, Action? onDialogueFinish)
    {
        bool wasBusy = characters is not null;
        for (int i = 0; i < unitSequences.Count; i++)
        {
            unitSequenceQueue.Enqueue(new Entry(unitSequences[i], null));
        }
        unitSequenceQueue.Enqueue(new Entry(null, onDialogueFinish));
        if (!wasBusy)
        {
            // a dialogue already on screen keeps its line; the new one follows it
            Advance();
        }
    }

    /// <summary>Starts the next line, or finishes when none is left.</summary>
    protected void Advance()
    {
        textLabel?.SetText(string.Empty);
        characterIndex = 0;
        shownCharacterIndex = -1;
        secondsElapsedTowardsNextCharacter = 0f;
        while (unitQueue.Count == 0)
        {
            if (unitSequenceQueue.Count == 0)
            {
                Finish(null);
                return;
            }
            Entry next = unitSequenceQueue.Dequeue();
            if (next.sequence is null)
            {
                if (unitSequenceQueue.Count == 0)
                {
                    Finish(next.onFinish);
                    return;
                }
                // one caller's dialogue is over while another's follows: that caller hears of it now
                next.onFinish?.Invoke();
                continue;
            }
            currentUnitSequence = next.sequence;
            foreach (UIDialogueUnit unit in next.sequence.units ?? [])
            {
                unitQueue.Enqueue(unit);
            }
        }
        UIDialogueUnit line = unitQueue.Dequeue();
        ChangeSpeaker(currentUnitSequence?.speaker?.Get());
        characters = line.text ?? string.Empty;
        root?.SetActive(true);
        if (tapArea is not null && root is not null)
        {
            tapArea.SetActive(root.activeSelf);
        }
        continueIndicator?.SetActive(false);
        warmUpSecondsRemaining = warmUpSeconds;
        RefreshText();
    }

    private void ChangeSpeaker(IUIDialogueSpeaker? next)
    {
        // a narration line always hides the plate and portrait, also as a dialogue's first line
        if (next is not null && ReferenceEquals(next, speaker))
        {
            return;
        }
        speaker = next;
        ReturnPortrait();
        if (next is null)
        {
            // narration: no name plate and no portrait
            nameLabel1?.sceneObject.SetActive(false);
            (namePlate2 ?? nameLabel2?.sceneObject)?.SetActive(false);
            (portraitFrame2 ?? portrait2?.sceneObject)?.SetActive(false);
            return;
        }
        if (nameLabel2 is not null)
        {
            nameLabel2.SetText(next.GetName());
        }
        (namePlate2 ?? nameLabel2?.sceneObject)?.SetActive(true);
        (portraitFrame2 ?? portrait2?.sceneObject)?.SetActive(true);
        RenderTextureStageObjectReference? stageObject = next.GetRenderTextureStageObject();
        if (stageObject is null || stageObject.IsDestroyedOrPending())
        {
            if (portrait2 is not null)
            {
                portrait2.texture = null;
            }
            if (reportedSpeakers.Add(next))
            {
                failureServiceLocator?.Get().Fail(string.Format(System.Globalization.CultureInfo.InvariantCulture, NoStageObjectMessage,
                    (next as Behaviour)?.sceneObject.name ?? next.GetName()), this, false, false, false);
            }
            return;
        }
        if (renderTextureServiceLocator is null)
        {
            return;
        }
        portraitRenderTextureRental = renderTextureServiceLocator.Get().RentRenderTexture(portraitSizeInPixels, portraitSizeInPixels, stageObject, next.GetPortraitCamera());
        if (portrait2 is not null)
        {
            portrait2.texture = portraitRenderTextureRental.GetRenderTexture();
        }
    }

    private void ReturnPortrait()
    {
        if (portraitRenderTextureRental is null)
        {
            return;
        }
        Guid guid = portraitRenderTextureRental.GetGuid();
        portraitRenderTextureRental = null;
        if (portrait2 is not null)
        {
            portrait2.texture = null;
        }
        renderTextureServiceLocator?.Get().ReturnRenderTexture(guid);
    }

    /// <summary>Hides the box, gives the portrait back, then calls the finishing dialogue's action (which may start another).</summary>
    protected virtual void Finish(Action? onDialogueFinish)
    {
        currentUnitSequence = null;
        characters = null;
        characterIndex = 0;
        root?.SetActive(false);
        tapArea?.SetActive(false);
        ReturnPortrait();
        speaker = null;
        onDialogueFinish?.Invoke();
    }

    /// <summary>Bound to the tap area: completes a typing line, or goes on from a complete one.</summary>
    [UICallable]
    public void OnTap()
    {
        if (characters is null || warmUpSecondsRemaining > 0f)
        {
            return;
        }
        if (characterIndex >= characters.Length)
        {
            Advance();
            return;
        }
        characterIndex = characters.Length;
        RefreshText();
    }

    protected override void OnUpdate()
    {
        if (root is null || !root.activeInHierarchy)
        {
            return;
        }
        float delta = host.time.deltaTime;
        if (warmUpSecondsRemaining > 0f)
        {
            warmUpSecondsRemaining -= delta;
        }
        if (characters is null)
        {
            return;
        }
        secondsElapsedTowardsNextCharacter += delta;
        bool typed = false;
        while (secondsElapsedTowardsNextCharacter + TimingTolerance >= secondsPerCharacter)
        {
            if (characterIndex >= characters.Length)
            {
                continueIndicator?.SetActive(true);
                break;
            }
            continueIndicator?.SetActive(false);
            characterIndex++;
            typed = true;
            secondsElapsedTowardsNextCharacter -= secondsPerCharacter;
        }
        if (typed)
        {
            speaker?.GetTextTypeAudioClipPool()?.Play();
        }
        RefreshText();
        BobContinueIndicator();
    }

    private void BobContinueIndicator()
    {
        if (continueIndicator is null || !continueIndicator.activeSelf || continueIndicator.GetComponent<RectTransform>() is not { } mark)
        {
            return;
        }
        continueRestPosition ??= mark.anchoredPosition;
        float offset = continueBobPixels * MathF.Sin(secondsElapsedTowardsNextCharacter * 6f);
        mark.anchoredPosition = continueRestPosition.Value + new System.Numerics.Vector2(0f, offset);
    }

    protected override void OnFixedUpdate()
    {
        if (tapArea is not null && root is not null && tapArea.activeSelf != root.activeSelf)
        {
            tapArea.SetActive(root.activeSelf);
        }
    }

    // the typed part opaque, the rest laid out but transparent, so the line never reflows; rebuilt only when it changed
    private void RefreshText()
    {
        if (characters is null || textLabel is null || shownCharacterIndex == characterIndex)
        {
            return;
        }
        shownCharacterIndex = characterIndex;
        labelText.Clear();
        labelText.Append(TypedColorTag).Append(characters, 0, characterIndex)
            .Append(UntypedColorTag).Append(characters, characterIndex, characters.Length - characterIndex).Append(CloseTag);
        textLabel.SetText(labelText.ToString());
    }
}
