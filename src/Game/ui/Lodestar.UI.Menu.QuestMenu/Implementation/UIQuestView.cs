/*
 * Draws one quest as a row and handles its two buttons, with a cyclic and a campaign variant that
 * differ only in how they show the reward. A variant's Show hands the quest to Initialize; from
 * then on Refresh reads the quest state service and passes the progress to SetProgress, which
 * compares it with the remembered shown values and writes what differs. A changed requirement also
 * calls a hook, through which the campaign row rebuilds its icons. A claim goes through the same
 * service, then refreshes the row and raises ClaimedReward. Until Initialize has run there is no
 * quest, and refreshing or tapping does nothing.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using Engine.Audio;
using Engine.Content;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Lodestar.Audio.Interface;
using Lodestar.Camera.Interface;
using Lodestar.Failure.Interface;
using Lodestar.Item.Foundation.Interface;
using Lodestar.Item.Registry.Interface;
using Lodestar.Item.Transaction.Interface;
using Lodestar.Navigation.Interface;
using Lodestar.Quest.Foundation.Interface;
using Lodestar.Quest.Registry.Interface;
using Lodestar.Quest.State.Interface;
using Lodestar.Tutorials.Implementation;
using Lodestar.Tutorials.Interface;
using Lodestar.UI.Badge.Foundation.Interface;
using Lodestar.UI.Doober.Interface;
using Lodestar.UI.Foundation.Implementation;
using Lodestar.UI.ItemIcon.Interface;
using Lodestar.UI.Menu.QuestMenu.Interface;

namespace Lodestar.UI.Menu.QuestMenu.Implementation;

/// <summary>
/// A quest row: its description with the required quantity for every "?", a bar and "n / m" while counting,
/// "Completed" once claimable or claimed, Go while counting (when the quest has a destination) and Claim
/// only while the quest can be claimed. Texts are written only when what they show changes.
/// </summary>
public abstract class UIQuestView : UIView
{
    public const string CompletedText = "Completed";
    public const string InvalidClaimMessage = "Invalid attempt to complete a quest. The claim button should not be exposed until the quest is ready to be completed.";
    public const float CameraPanSeconds = 0.3f;

    public QuestStateServiceLocator? questStateServiceLocator;
    public NavigationServiceLocator? navigationServiceLocator;
    public UIDooberServiceLocator? dooberServiceLocator;
    public AudioServiceLocator? audioServiceLocator;
    public FailureServiceLocator? failureServiceLocator;
    public TutorialServiceLocator? tutorialServiceLocator;
    public CameraServiceLocator? cameraServiceLocator;

    public AudioClip? claimAudioClip;

    public UIBadgeReference? badgeReference;

    public UILabel? descriptionLabel;
    public UIBar? progressBar;
    public Image? progressBarFill;
    public Color incompleteColor = new(0.95f, 0.65f, 0.25f, 1f);
    public Color completeColor = new(0.48f, 0.79f, 0.44f, 1f);
    public UILabel? progressLabel;

    public SceneObject? goButton;
    public SceneObject? claimButton;

    public RectTransform? rewardDooberSpawner;

    public List<SceneObject> viewsVisibleOnlyWhenComplete = new();
    public List<SceneObject> viewsVisibleOnlyWhenIncomplete = new();

    /// <summary>
    /// What the row last displayed. The starting values lie outside what a quest is expected to
    /// report, and -1 is none of the claim states 0 to 2, so the first SetProgress writes every
    /// text, colour and button.
    /// </summary>
    private int shownProgress = int.MinValue;
    private int shownRequired = int.MinValue;
    private int shownClaimState = -1;

    public event EventHandler? ClaimedReward;

    public IQuest? quest { get; private set; }

    /// <summary>
    /// Binds the row to its quest but draws no progress: description, bar and label wait for the
    /// first SetProgress. The Go button is set here from the destination alone, and SetProgress
    /// later narrows it to the counting state.
    /// </summary>
    public void Initialize(IQuest quest, IUIBadgeType? questViewBadgeType, int questIndex)
    {
        this.quest = quest;
        // named after its quest, so that scripts and tests find a row by it
        sceneObject.name = quest.GetName();
        if (badgeReference?.GetBadge() is { } badge)
        {
            badge.SetBadgeType(questViewBadgeType);
            badge.SetBadgeIndex(questIndex);
        }
        goButton?.SetActive(quest.GetGoButtonDestination() is not null);
        OnInitialize(quest);
    }

    /// <summary>
    /// Runs last in Initialize, when the quest, the object's name and the badge are already set,
    /// but before this call has led to any progress being drawn.
    /// </summary>
    protected virtual void OnInitialize(IQuest quest)
    {
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        goButton?.GetComponent<Button>()?.onClick.AddListener(OnTapGoButton);
        claimButton?.GetComponent<Button>()?.onClick.AddListener(OnTapClaimButton);
    }

    /// <summary>Every fixed step, from the panel.</summary>
    public void Refresh()
    {
        if (quest is null || questStateServiceLocator is null)
        {
            return;
        }
        IQuestStateService state = questStateServiceLocator.Get();
        // The two view lists follow claimed rewards, not reached progress: a quest at 10 of 10
        // with its reward still unclaimed keeps the incomplete views on.
        bool claimed = state.AreAllQuestRewardsClaimed(quest);
        foreach (SceneObject view in viewsVisibleOnlyWhenComplete)
        {
            SetActive(view, claimed);
        }
        foreach (SceneObject view in viewsVisibleOnlyWhenIncomplete)
        {
            SetActive(view, !claimed);
        }
        SetProgress(state.GetProgress(quest));
    }

    public void SetProgress(int progress)
    {
        if (quest is null || questStateServiceLocator is null)
        {
            return;
        }
        IQuestStateService state = questStateServiceLocator.Get();
        int required = state.GetRequiredQuantity(quest);
        // The cast keeps the fraction: 3 of 10 gives 0.3, where integer division would give 0.
        progressBar?.SetRatio((float)progress / required);
        // 0 counting, 1 claimable, 2 fully claimed
        int claimState = progress < required ? 0 : state.AreAllQuestRewardsClaimed(quest) ? 2 : 1;
        // True on the first call too, so this is also where the description is first written and
        // the campaign icons are first built.
        if (required != shownRequired)
        {
            descriptionLabel?.SetText(quest.GetDescription().Replace("?", required.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal));
            OnRequiredQuantityChanged();
        }
        // With 10 required, progress 4 shows "4 / 10"; progress 10 shows the completed text,
        // whether claimed or not. The comparison has to come before the shown values are
        // overwritten below.
        if (progress != shownProgress || required != shownRequired || claimState != shownClaimState)
        {
            progressLabel?.SetText(claimState == 0
                ? progress.ToString(CultureInfo.InvariantCulture) + " / " + required.ToString(CultureInfo.InvariantCulture)
                : CompletedText);
        }
        // Stored before the early return, since progress often moves while the claim state stays
        // the same; otherwise the label would be written again on every later step.
        shownProgress = progress;
        shownRequired = required;
        if (claimState == shownClaimState)
        {
            return;
        }
        // Colour and buttons depend on the claim state, so they are touched only when it changes.
        // When a claim raises the requirement from 10 to 20 with progress at 10, the state falls
        // from 1 to 0: Claim disappears and Go returns if there is a destination.
        shownClaimState = claimState;
        if (progressBarFill is not null)
        {
            progressBarFill.color = claimState == 0 ? incompleteColor : completeColor;
        }
        SetActive(goButton, claimState == 0 && quest.GetGoButtonDestination() is not null);
        SetActive(claimButton, claimState == 1);
    }

    /// <summary>A new requirement (an infinite quest after a claim): a campaign row previews the next claim's reward again.</summary>
    protected virtual void OnRequiredQuantityChanged()
    {
    }

    [UICallable]
    public void OnTapGoButton()
    {
        if (quest is null)
        {
            return;
        }
        if (quest.GetGoButtonDestination() is { } destination)
        {
            navigationServiceLocator?.Get().GoTo(destination);
        }
        // Runs with or without a destination, after any navigation has been requested.
        tutorialServiceLocator?.Get().ShowArrowSequence(quest.GetTutorialTargetTagSequence());
        string panTag = quest.GetCameraPanTargetTag();
        if (string.IsNullOrEmpty(panTag))
        {
            return;
        }
        // Only the first target with the tag counts: the break stands outside the camera check, so
        // the loop ends there even when no camera controller is present.
        foreach (TutorialTarget target in TutorialTarget.WithTag(panTag))
        {
            if (cameraServiceLocator?.Get().GetCurrentCameraController() is { } rig)
            {
                rig.SetTransitionDuration(CameraPanSeconds);
                rig.PanToLookAt(target.transform.position);
            }
            break;
        }
    }

    [UICallable]
    public void OnTapClaimButton()
    {
        if (quest is null)
        {
            return;
        }
        if (claimAudioClip is not null)
        {
            audioServiceLocator?.Get().GetAudioSourceForUI()?.PlayOneShot(claimAudioClip, 1f);
        }
        // A missing state service counts as a failed claim. Either way the failure is reported,
        // and no doobers are dispensed and no event is raised.
        if (questStateServiceLocator is null || !questStateServiceLocator.Get().TryClaimQuestRewards(quest, out IItemTransaction? pending))
        {
            failureServiceLocator?.Get().Fail(InvalidClaimMessage, sceneObject, false, false, false);
            return;
        }
        dooberServiceLocator?.Get().DispenseDoobers(pending, rewardDooberSpawner?.transform.position, null);
        // Redraws at once instead of waiting for the next fixed step, so handlers of ClaimedReward
        // find the row already showing the state after the claim.
        Refresh();
        ClaimedReward?.Invoke(this, EventArgs.Empty);
    }

    /// <summary>
    /// Skips objects already in the wanted state, because Refresh asks for the same states again on
    /// every step.
    /// </summary>
    private static void SetActive(SceneObject? target, bool active)
    {
        if (target is not null && target.activeSelf != active)
        {
            target.SetActive(active);
        }
    }
}

/// <summary>A daily or weekly row: its reward is the cycle's points.</summary>
[ContentType("uiCyclicQuestView")]
public sealed class UICyclicQuestView : UIQuestView, IUICyclicQuestView
{
    public QuestRegistryServiceLocator? questRegistryServiceLocator;

    public UIItemStackIconReference? rewardItemStackView;

    public void Show(IQuest quest, IUIBadgeType? questViewBadgeType, int questIndex) => Initialize(quest, questViewBadgeType, questIndex);

    protected override void OnInitialize(IQuest quest)
    {
        // The item comes from the parameters of the quest's cycle, the amount from the quest
        // itself. A quest that is not cyclic leaves the icon untouched.
        if (quest is ICyclicQuest cyclic && questRegistryServiceLocator is not null && rewardItemStackView?.Get() is { } icon)
        {
            icon.Show(questRegistryServiceLocator.Get().GetQuestCycleRewardParameters(cyclic.GetCycle()).GetRewardPointItem(), cyclic.GetRewardPoints());
        }
    }
}

/// <summary>A campaign row: stack icons of what the next claim pays, made again whenever the requirement moves on.</summary>
[ContentType("uiCampaignQuestView")]
public sealed class UICampaignQuestView : UIQuestView, IUICampaignQuestView
{
    public ItemRegistryServiceLocator? itemRegistryServiceLocator;

    public Blueprint? itemStackIconBlueprint;

    public RectTransform? rewardContainer;

    public void Show(IQuest quest, IUIBadgeType? questViewBadgeType, int questIndex) => Initialize(quest, questViewBadgeType, questIndex);

    /// <summary>The item names and quantities the icons show, in order.</summary>
    public List<(string item, int quantity)> shownRewards { get; } = new();

    protected override void OnRequiredQuantityChanged() => BuildRewardIcons();

    private void BuildRewardIcons()
    {
        if (quest is null || questStateServiceLocator is null || rewardContainer is null)
        {
            return;
        }
        SceneObject container = rewardContainer.sceneObject;
        // Counting upward relies on Destroy leaving the children in place for now; if they went at
        // once, the indexes would shift and every second icon would be skipped.
        for (int i = 0; i < container.childCount; i++)
        {
            EngineObject.Destroy(container.GetChild(i));
        }
        // Cleared before the reward is looked up, so a quest without a reward transaction ends
        // with an empty list.
        shownRewards.Clear();
        if (questStateServiceLocator.Get().GetRewardTransaction(quest) is not { } reward)
        {
            return;
        }
        foreach (KeyValuePair<string, int> delta in reward.GetAllDeltasByItemName())
        {
            // An unknown item is reported and skipped, and the remaining rewards still get their
            // icons. Without a registry each item is reported this way.
            if (itemRegistryServiceLocator is null || !itemRegistryServiceLocator.Get().TryGetItem(delta.Key, out IItem? item))
            {
                failureServiceLocator?.Get().Fail("Item with name '" + delta.Key + "' could not be found.", sceneObject, false, false, false);
                continue;
            }
            if (itemStackIconBlueprint?.Instantiate(container).GetComponent<IUIItemStackIcon>() is { } icon)
            {
                icon.SetSizeToAlwaysFitParent();
                icon.Show(item, delta.Value);
                // Added only once an icon has been made, so the list holds what is displayed and
                // not all that the transaction pays.
                shownRewards.Add((delta.Key, delta.Value));
            }
        }
    }
}
