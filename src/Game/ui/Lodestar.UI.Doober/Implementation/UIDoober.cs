/*
 * Moves one reward icon through three timed phases and credits its share at the end. Initialize
 * must come first, as it supplies the share, the counter, the start and the delay; OnStart then
 * draws the random scatter, and OnUpdate runs delay, scatter and collection in that order. A frame
 * belongs to one phase only, and time left over when a phase ends is not carried into the next.
 * Finish ends the run by crediting the share and destroying the object.
 */
using System;
using System.Numerics;
using Engine.Content;
using Engine.Scenes;
using Engine.UI;
using Lodestar.Audio.Implementation;
using Lodestar.Audio.Interface;
using Lodestar.Foundation.Interface;
using Lodestar.Item.Transaction.Interface;

namespace Lodestar.UI.Doober.Implementation;

/// <summary>
/// One reward icon carrying one share of one item: after its delay it scatters from its start for 0.6 s,
/// then flies to its counter in 0.25 s, growing or shrinking to the counter's size, and credits its share there.
/// </summary>
[ContentType("uiDoober")]
public sealed class UIDoober : Behaviour
{
    public const float CollectDurationInSeconds = 0.25f;
    public const float ScatterDurationInSeconds = 0.6f;
    public const float MinScatterDistance = 200f;
    public const float MaxScatterDistance = 300f;

    public AudioTrigger? dooberFinishAudioTrigger;

    /// <summary>The visible part, hidden while the icon waits its turn.</summary>
    public SceneObject? root;

    public Image? icon;

    public AudioClipPlayerReference? dooberFinishAudioClipPlayer;

    private IItemTransaction? transaction;
    private RectTransform? targetTransform;
    private float delayRemainingInSeconds;
    private Vector3 startPosition;
    private Vector3 randomScatterDirection;
    private float scatterSecondsRemaining;
    private float scatterDistance;
    private float collectSecondsRemaining;
    private Vector3 collectStartPosition;
    private bool resolved;

    /// <summary>The share this icon credits on arrival.</summary>
    internal IItemTransaction? share => transaction;

    /// <summary>The counter this icon flies to.</summary>
    internal RectTransform? target => targetTransform;

    /// <summary>
    /// The start position is written to the transform at once and also kept, because the scatter
    /// computes each position from it rather than adding steps. A delay of 0 leaves the icon
    /// visible from the beginning.
    /// </summary>
    public void Initialize(IItemTransaction transaction, RectTransform targetTransform, Vector3 startPosition, float delayInSeconds)
    {
        this.transaction = transaction;
        this.targetTransform = targetTransform;
        this.startPosition = startPosition;
        delayRemainingInSeconds = delayInSeconds;
        transform.position = startPosition;
        if (icon is not null)
        {
            icon.sprite = transaction.GetSingleItemStackGained().item?.GetIconSprite();
        }
        if (delayInSeconds > 0f)
        {
            (root ?? sceneObject).SetActive(false);
        }
    }

    protected override void OnStart()
    {
        // The vector is not normalised, so its length, at most 1, also shortens the throw: a
        // length of 0.5 with a drawn distance of 240 lands the icon 120 from its start.
        Vector2 direction = host.random.insideUnitCircle;
        randomScatterDirection = new Vector3(direction.X, direction.Y, 0f);
        scatterDistance = host.random.Range(MinScatterDistance, MaxScatterDistance);
        scatterSecondsRemaining = ScatterDurationInSeconds;
    }

    protected override void OnUpdate()
    {
        if (resolved)
        {
            return;
        }
        float frame = host.time.deltaTime;
        if (delayRemainingInSeconds > 0f)
        {
            delayRemainingInSeconds -= frame;
            if (delayRemainingInSeconds <= 0f && root is not null)
            {
                root.SetActive(true);
            }
            return;
        }
        if (scatterSecondsRemaining > 0f)
        {
            scatterSecondsRemaining = MathF.Max(0f, scatterSecondsRemaining - frame);
            float p = 1f - (scatterSecondsRemaining / ScatterDurationInSeconds);
            // The power makes the icon burst out and then slow down: at half time p goes from 0.5
            // to about 0.76. The end values 0 and 1 would not change, so they skip the call.
            if (p != 0f && p != 1f)
            {
                p = MathF.Pow(p, 0.4f);
            }
            transform.position = startPosition + (Math.Clamp(p, 0f, 1f) * scatterDistance * randomScatterDirection);
            if (scatterSecondsRemaining <= 0f)
            {
                // The flight begins where the scatter really ended, so the icon does not jump
                // between the phases.
                collectSecondsRemaining = CollectDurationInSeconds;
                collectStartPosition = transform.position;
            }
            return;
        }
        collectSecondsRemaining = MathF.Max(0f, collectSecondsRemaining - frame);
        // A counter destroyed during the flight ends it early, so the share is still credited and
        // not lost with the icon.
        if (collectSecondsRemaining <= 0f || targetTransform.IsDestroyed())
        {
            Finish();
            return;
        }
        // Read anew each frame, so the icon follows a counter that moves.
        Vector3 target = targetTransform!.transform.position;
        // The factor 4 is 1 / CollectDurationInSeconds and must change with it. Squaring makes the
        // flight start slowly and speed up: with 0.125 s left u is 0.5 and t is 0.25, a quarter of
        // the way.
        float u = 1f - (4f * collectSecondsRemaining);
        float t = Math.Clamp(u * u, 0f, 1f);
        Vector3 position = collectStartPosition + ((target - collectStartPosition) * t);
        transform.position = position;
        float total = Vector3.Distance(collectStartPosition, target);
        float done = Vector3.Distance(collectStartPosition, position);
        float iconWidth = icon?.rectTransform?.rect.width ?? 0f;
        float targetWidth = targetTransform.rect.width;
        // Guards both divisions: a missing or zero-width icon, or a counter exactly at the
        // flight's start, leaves the scale as it is.
        if (iconWidth > 0f && total > 0f)
        {
            // Goes from 1 to the ratio of the widths as the icon nears the counter: an icon 100
            // wide and a counter 50 wide give 0.75 halfway.
            float scale = 1f + (((targetWidth / iconWidth) - 1f) * Math.Clamp(done / total, 0f, 1f));
            transform.localScale = new Vector3(scale, scale, scale);
        }
    }

    /// <summary>Credits the share, plays the landing cue and goes.</summary>
    private void Finish()
    {
        // Set first so that a later OnUpdate returns early and the share cannot be credited twice.
        resolved = true;
        transaction?.ResolvePending();
        if (dooberFinishAudioTrigger is not null)
        {
            dooberFinishAudioClipPlayer?.Get()?.Play(dooberFinishAudioTrigger);
        }
        sceneObject.DestroySelf();
    }
}
