/*
 * Shows a mission's objectives one at a time and moves on as they are met. ShowObjectives is the
 * way in: it copies the list, picks the first unmet objective and sets the views without a fade.
 * From then on OnFixedUpdate watches that objective and starts the Transition routine, which fades
 * out, advances the index and fades the next one in. The widget decides which objective is shown,
 * while UIExplorationObjective reads the mission and level state for itself to draw the text and
 * bar. UIExplorationObjectiveList arranges the same views as rows.
 */
using System;
using System.Collections;
using System.Collections.Generic;
using Campaign.Mission.Interface;
using Campaign.World.Interface;
using Engine.Content;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Lodestar.Foundation.Interface;
using Lodestar.Merge.Level.Interface;
using Lodestar.Persistence.Interface;
using Lodestar.UI.Foundation.Implementation;
using Lodestar.UI.Foundation.Interface;
using Lodestar.World.Interface;
using Merge.Objective.Interface;

namespace UI.HUD.Implementation;

/// <summary>
/// The current objective of the mission, top-centre: the first one not yet met. When it is met the view
/// fades out, moves on to the next one after a pause and fades in again; after the last one only the
/// all-completed view stays, the background faded with the rest.
/// </summary>
[ContentType("uiExplorationObjectiveWidget")]
public sealed class UIExplorationObjectiveWidget : Behaviour
{
    /// <summary>
    /// In alpha per second, so a full fade takes 1 / 1.5, about 0.67 seconds.
    /// </summary>
    public const float FadeSpeed = 1.5f;
    public const float PauseSeconds = 0.5f;

    public UIExplorationObjective? objectiveView;

    public SceneObject? allObjectivesCompletedView;

    public Image? background;

    private readonly List<Graphic> images = new();
    private bool imagesCollected;
    /// <summary>
    /// The background's alpha before any fade, which SetAlpha scales; 1 when there is no
    /// background.
    /// </summary>
    private float fullBackgroundAlpha = 1f;
    private ExplorationObjective[]? objectives;
    private IMergeLevelState? mergeLevelState;

    /// <summary>
    /// Position in the objectives array; equal to its length once all are met, which also stops the
    /// checks in OnFixedUpdate.
    /// </summary>
    public int currentObjectiveIndex { get; private set; }

    /// <summary>
    /// Raised by OnFixedUpdate before it starts the routine and lowered by the routine on both of
    /// its ways out.
    /// </summary>
    public bool isTransitioningToNextObjective { get; private set; }

    /// <summary>
    /// A null level state counts as zero progress. An empty list goes straight to the all-completed
    /// view.
    /// </summary>
    public void ShowObjectives(IReadOnlyList<ExplorationObjective> objectives, IMergeLevelState? mergeLevelState)
    {
        ArgumentNullException.ThrowIfNull(objectives);
        // Read once, before the first SetAlpha: after the last objective the background's alpha is
        // 0, and reading it again then would keep the background invisible for the next mission.
        if (!imagesCollected)
        {
            imagesCollected = true;
            if (objectiveView is not null)
            {
                objectiveView.sceneObject.GetComponentsInChildren(true, images);
            }
            fullBackgroundAlpha = background?.color.a ?? 1f;
        }
        this.objectives = [.. objectives];
        this.mergeLevelState = mergeLevelState;
        // Starts as "all met" and is lowered to the first unmet position. With progress 5 of 5, 2
        // of 3 and 0 of 1 it becomes 1.
        currentObjectiveIndex = this.objectives.Length;
        for (int i = 0; i < this.objectives.Length; i++)
        {
            if (Progress(i) < this.objectives[i].GetRequiredQuantity())
            {
                currentObjectiveIndex = i;
                break;
            }
        }
        if (currentObjectiveIndex < this.objectives.Length)
        {
            objectiveView?.SetElement(this.objectives[currentObjectiveIndex]);
            allObjectivesCompletedView?.SetActive(false);
            SetAlpha(1f, true);
        }
        else
        {
            allObjectivesCompletedView?.SetActive(true);
            SetAlpha(0f, true);
        }
    }

    /// <summary>
    /// Graphics and labels take the alpha as given, but the background takes it as a share of its
    /// own full alpha: a background of 0.6 at alpha 0.5 gets 0.3.
    /// </summary>
    public void SetAlpha(float alpha, bool includeBackground)
    {
        objectiveView?.descriptionLabel?.SetTextAlpha(alpha);
        objectiveView?.progressLabel?.SetTextAlpha(alpha);
        foreach (Graphic image in images)
        {
            image.color = image.color.Transparentized(alpha);
        }
        if (includeBackground && background is not null)
        {
            background.color = background.color.Transparentized(fullBackgroundAlpha * alpha);
        }
    }

    /// <summary>
    /// Does not raise the transition flag itself; OnFixedUpdate does so before calling.
    /// </summary>
    public void TransitionToNextObjective() => StartRoutine(Transition());

    protected override void OnFixedUpdate()
    {
        if (objectives is null || currentObjectiveIndex >= objectives.Length || isTransitioningToNextObjective)
        {
            return;
        }
        if (Progress(currentObjectiveIndex) >= objectives[currentObjectiveIndex].GetRequiredQuantity())
        {
            // Without this flag each further fixed step during the fade would start another
            // routine, and the index would advance more than once.
            isTransitioningToNextObjective = true;
            TransitionToNextObjective();
        }
    }

    /// <summary>
    /// Uses the position in the list as the level state's objective index, so the array must keep
    /// the order the level state uses.
    /// </summary>
    private int Progress(int index) => mergeLevelState?.GetObjectiveProgress(index) ?? 0;

    private IEnumerator Transition()
    {
        // Held locally, so the routine keeps working on the same array across its yields even if
        // the field is replaced.
        ExplorationObjective[] shown = objectives ?? [];
        // Worked out before the index advances. With three objectives it is true at index 2, and
        // then the background fades too.
        bool last = currentObjectiveIndex == shown.Length - 1;
        float alpha = 1f;
        while (alpha > 0f)
        {
            alpha = MoveTowards(alpha, 0f, FadeSpeed * host.time.deltaTime);
            SetAlpha(alpha, last);
            yield return WaitForEndOfFrame.Instance;
        }
        currentObjectiveIndex++;
        if (currentObjectiveIndex >= shown.Length)
        {
            allObjectivesCompletedView?.SetActive(true);
            isTransitioningToNextObjective = false;
            yield break;
        }
        // Swapped while the view is at alpha 0, so the change of text is not seen.
        objectiveView?.SetElement(shown[currentObjectiveIndex]);
        yield return new WaitForSeconds(PauseSeconds);
        while (alpha < 1f)
        {
            alpha = MoveTowards(alpha, 1f, FadeSpeed * host.time.deltaTime);
            // The background is left out because it was not faded on the way out when another
            // objective follows.
            SetAlpha(alpha, false);
            yield return WaitForEndOfFrame.Instance;
        }
        // From here the next fixed step tests the new objective; if that is already met, it fades
        // out again straight away.
        isTransitioningToNextObjective = false;
    }

    /// <summary>
    /// Stops exactly on the target, which the fade loops rely on to end: from 0.02 towards 0 with a
    /// step of 0.025 it gives 0, not -0.005.
    /// </summary>
    private static float MoveTowards(float value, float target, float step) =>
        value < target ? Math.Min(target, value + step) : Math.Max(target, value - step);
}

/// <summary>
/// One objective: its description, and its progress as "p / required" with a bar that turns to the complete
/// colour once met, read every frame from the level state of the campaign world's mission.
/// </summary>
/// <remarks>Each time it is switched on it forgets the mission it read, so a mission loaded fresh shows its fresh progress.</remarks>
[ContentType("uiExplorationObjective")]
public sealed class UIExplorationObjective : UIView, IElementView<ExplorationObjective>
{
    public PersistenceServiceLocator? persistenceServiceLocator;
    public WorldServiceLocator? worldServiceLocator;

    public RawImage? image;

    public UILabel? descriptionLabel;

    public UILabel? progressLabel;

    public UIBar? progressBar;

    public Image? progressBarFill;

    public Color incompleteColor = new(0.949f, 0.647f, 0.255f, 1f);

    public Color completeColor = new(0.482f, 0.788f, 0.435f, 1f);

    private ExplorationObjective? objective;
    /// <summary>
    /// The progress last written to the labels and bar; null forces the next update to write them.
    /// </summary>
    private int? progress;
    private ICampaignMission? mission;
    private IMergeLevelState? mergeLevelState;
    private ICampaignWorldController? campaignWorldController;

    public ExplorationObjective? GetObjective() => objective;

    public void SetElement(ExplorationObjective element)
    {
        // Setting the same objective again keeps the text and progress already shown.
        if (ReferenceEquals(element, objective))
        {
            return;
        }
        objective = element;
        progress = null;
        image?.sceneObject.SetActive(false);
        descriptionLabel?.SetText(element.description);
    }

    protected override void OnEnable()
    {
        mission = null;
        mergeLevelState = null;
        progress = null;
        // The controller is looked up here and not in OnUpdate, so it belongs to the world that
        // was current when the view was switched on.
        campaignWorldController = worldServiceLocator?.Get().GetCurrentWorld()?.GetSceneObject().GetComponent<ICampaignWorldController>();
    }

    protected override void OnUpdate()
    {
        ICampaignMission? current = campaignWorldController?.GetCurrentMission();
        // The mission is kept once its saved level is found; until then it stays null and the
        // lookup runs again each frame.
        if (!ReferenceEquals(current, mission))
        {
            mission = null;
            mergeLevelState = null;
            progress = null;
            if (current is not null && persistenceServiceLocator?.Get() is { } persistence
                && persistence.GetSingletonState<ICampaignWorldState>() is { } state && state.TryGetMergeLevelStateGuid(current.GetName(), out Guid guid))
            {
                mission = current;
                mergeLevelState = persistence.GetStateByGUID<IMergeLevelState>(guid);
            }
        }
        if (mission is null || objective is null)
        {
            return;
        }
        int index = mission.GetObjectiveIndex(objective);
        // The objective is not one of this mission's, so there is no progress to read for it.
        if (index < 0)
        {
            return;
        }
        int required = objective.GetRequiredQuantity();
        // Capped at the requirement, so 7 gathered of 5 reads "5 / 5".
        int shown = Math.Min(required, mergeLevelState?.GetObjectiveProgress(index) ?? 0);
        // A null progress equals no number, so the first pass after a reset writes even when the
        // value is 0.
        if (progress == shown)
        {
            return;
        }
        progress = shown;
        // A requirement of 0 would divide by zero, so it counts as a full bar.
        progressBar?.SetRatio(required == 0 ? 1f : (float)shown / required);
        progressLabel?.SetText(Numbers.Text(shown) + " / " + Numbers.Text(required));
        if (progressBarFill is not null)
        {
            progressBarFill.color = shown < required ? incompleteColor : completeColor;
        }
    }

    private static class Numbers
    {
        public static string Text(int value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}

/// <summary>A list of objective views; the objects shown only for a selected row start hidden.</summary>
[ContentType("uiExplorationObjectiveList")]
public sealed class UIExplorationObjectiveList : UIListView<UIExplorationObjective, ExplorationObjective>
{
    public SceneObject[] objectsVisibleOnlyWhenSelected = [];

    protected override void OnCreate()
    {
        base.OnCreate();
        foreach (SceneObject hidden in objectsVisibleOnlyWhenSelected)
        {
            // Empty slots in the array are skipped.
            hidden?.SetActive(false);
        }
    }
}
