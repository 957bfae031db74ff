/*
 * Turns requests for floating texts into scene objects under this layer's own object. Each request
 * is packed into one ScrollingTextParameters value, which either goes straight to Show or waits in
 * a first-in, first-out queue kept under its identifier. OnUpdate runs one countdown shared by the
 * queues and, when it ends, passes the oldest entry of each non-empty queue to Show. Show copies
 * the blueprint and fills in the copy's UIScrollingText, which from then on moves, fades and
 * destroys itself.
 */
using System.Collections.Generic;
using System.Numerics;
using Engine.Content;
using Engine.Rendering;
using Engine.Scenes;
using Lodestar.Foundation.Interface;
using Lodestar.UI.Foundation.Implementation;
using Lodestar.UI.ScrollingText.Interface;

namespace Lodestar.UI.ScrollingText.Implementation;

/// <summary>
/// Sits on a canvas's floating-text layer and makes its texts: at once, or one per queue identifier each
/// 0.2 s tick, so that a burst of numbers reads as a sequence.
/// </summary>
[ContentType("uiScrollingTextLayer")]
public sealed class UIScrollingTextLayer : UIView, IUIScrollingTextLayer
{
    public const float secondsPerDequeue = 0.2f;
    /// <summary>
    /// Counted from when the text appears, so time spent in a queue does not shorten it; with the
    /// 0.3 s fade a text lives about 1.1 s.
    /// </summary>
    public const float secondsBeforeFade = 0.8f;
    public const float fadeDurationInSeconds = 0.3f;

    /// <summary>The blueprint of one text; its root carries a <see cref="UIScrollingText"/>.</summary>
    public Blueprint? scrollingTextBlueprint;

    /// <summary>
    /// An emptied queue keeps its entry and is used again, so this grows with the number of
    /// different identifiers, not of texts. Identifiers differ by case.
    /// </summary>
    private readonly Dictionary<string, Queue<ScrollingTextParameters>> parameterQueuesByIdentifier = new(System.StringComparer.Ordinal);
    /// <summary>
    /// Starts at 0, so the first update ticks at once. It also runs down while nothing is queued,
    /// so a lone queued text can still wait about 0.2 s.
    /// </summary>
    private float secondsUntilDequeue;

    public void CreateScrollingText(
        string text,
        Color textColor,
        float textScale,
        Vector3 position,
        bool positionIsWorldPosition,
        Vector3 screenPositionOffset,
        Vector3 movementPerSecondInScreenSpace,
        bool bounce,
        Transform? worldAnchor,
        string? queueIdentifier,
        float dampenMovement,
        float gravity)
    {
        ScrollingTextParameters parameters = new(text, textColor, textScale, position, positionIsWorldPosition, screenPositionOffset,
            movementPerSecondInScreenSpace, bounce, worldAnchor, dampenMovement, gravity);
        if (string.IsNullOrEmpty(queueIdentifier))
        {
            Show(parameters);
            return;
        }
        if (!parameterQueuesByIdentifier.TryGetValue(queueIdentifier, out Queue<ScrollingTextParameters>? queue))
        {
            queue = new Queue<ScrollingTextParameters>();
            parameterQueuesByIdentifier[queueIdentifier] = queue;
        }
        queue.Enqueue(parameters);
    }

    protected override void OnUpdate()
    {
        secondsUntilDequeue -= host.time.deltaTime;
        if (secondsUntilDequeue > 0f)
        {
            return;
        }
        // Identifiers do not hold each other up: with three texts under one and one under another,
        // the first tick shows two and the next two ticks one each. Adding a new identifier during
        // this loop would break the enumeration.
        foreach (Queue<ScrollingTextParameters> queue in parameterQueuesByIdentifier.Values)
        {
            if (queue.Count > 0)
            {
                Show(queue.Dequeue());
            }
        }
        // Restarts from the full interval without carrying over the overshoot: with 0.15 s frames
        // the countdown goes 0.2, 0.05, -0.1, so ticks come 0.3 s apart.
        secondsUntilDequeue = secondsPerDequeue;
    }

    private void Show(in ScrollingTextParameters parameters)
    {
        if (scrollingTextBlueprint is null)
        {
            host.log.Error("The floating-text layer '" + name + "' has no text blueprint; \"" + parameters.text + "\" is not shown.", this);
            return;
        }
        SceneObject made = scrollingTextBlueprint.Instantiate();
        UIScrollingText? shown = made.GetComponent<UIScrollingText>();
        if (shown is null)
        {
            host.log.Error("The floating-text blueprint '" + scrollingTextBlueprint.path + "' carries no scrolling text.", this);
            // The copy is already made by now, so without this it would stay behind with nothing
            // to remove it.
            made.DestroySelf();
            return;
        }
        shown.scale = parameters.textScale;
        shown.movementPerSecondInScreenSpace = parameters.movementPerSecondInScreenSpace;
        shown.bounce = parameters.bounce;
        shown.position = parameters.position;
        shown.positionIsWorldPosition = parameters.positionIsWorldPosition;
        shown.screenPositionOffset = parameters.screenPositionOffset;
        // A living anchor overrides the position; if it is destroyed while the text waits in a
        // queue, the text appears at the position given with the request.
        shown.worldAnchor = parameters.worldAnchor;
        shown.dampenMovement = parameters.dampenMovement;
        shown.gravity = parameters.gravity;
        shown.secondsBeforeFade = secondsBeforeFade;
        shown.fadeDurationInSeconds = fadeDurationInSeconds;
        shown.label?.SetText(parameters.text);
        shown.label?.SetTextColor(parameters.textColor);
        made.SetParent(sceneObject, worldPositionStays: false);
    }

    /// <summary>One requested text.</summary>
    public readonly struct ScrollingTextParameters
    {
        public readonly string text;
        public readonly Color textColor;
        public readonly float textScale;
        public readonly Vector3 position;
        public readonly bool positionIsWorldPosition;
        public readonly Vector3 screenPositionOffset;
        public readonly Vector3 movementPerSecondInScreenSpace;
        public readonly bool bounce;
        public readonly Transform? worldAnchor;
        public readonly float dampenMovement;
        public readonly float gravity;

        public ScrollingTextParameters(string text, Color textColor, float textScale, Vector3 position, bool positionIsWorldPosition, Vector3 screenPositionOffset,
            Vector3 movementPerSecondInScreenSpace, bool bounce, Transform? worldAnchor, float dampenMovement, float gravity)
        {
            this.text = text;
            this.textColor = textColor;
            this.textScale = textScale;
            this.position = position;
            this.positionIsWorldPosition = positionIsWorldPosition;
            this.screenPositionOffset = screenPositionOffset;
            this.movementPerSecondInScreenSpace = movementPerSecondInScreenSpace;
            this.bounce = bounce;
            this.worldAnchor = worldAnchor;
            this.dampenMovement = dampenMovement;
            this.gravity = gravity;
        }
    }
}
