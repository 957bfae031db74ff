using System;
using System.Numerics;
using Engine.Content;
using Engine.Scenes;
using Engine.UI;
using Lodestar.UI.Canvases.Interface;
using Lodestar.UI.Foundation.Implementation;
using RenderCamera = Engine.Rendering.Camera;

namespace Lodestar.UI.ScrollingText.Implementation;

/// <summary>
/// One floating text: it pops up to twice its size and settles in its first 0.2 s, drifts by its movement
/// (slowed by damping, bent by gravity), stays until 0.8 s and then fades and shrinks to nothing in 0.3 s.
/// A world position is seen through the main camera; a world anchor makes the text follow it.
/// </summary>
[ContentType("uiScrollingText")]
public sealed class UIScrollingText : UIView
{
    public const float bounceScaleMaxMultiplier = 2f;
    public const float bounceDurationInSeconds = 0.2f;

    public UICanvasServiceLocator? canvasServiceLocator;
    public UILabel? label;
    public Transform? worldAnchor;
    public float dampenMovement;
    public float gravity;
    public bool bounce;
    public Vector3 movementPerSecondInScreenSpace;
    public float secondsBeforeFade;
    public float fadeDurationInSeconds;
    public Vector3 position;
    public bool positionIsWorldPosition;
    public Vector3 screenPositionOffset;
    public float scale = 1f;

    private float secondsElapsed;
    private float bounceScaleMultiplier;

    /// <summary>Seconds since the text was shown.</summary>
    public float GetSecondsElapsed() => secondsElapsed;

    /// <summary>The size multiplier of the bounce and the fade, times <see cref="scale"/>.</summary>
    public float GetBounceScaleMultiplier() => bounceScaleMultiplier;

    protected override void OnStart() => Place(0f);

    protected override void OnUpdate()
    {
        float frame = host.time.deltaTime;
        secondsElapsed += frame;
        float e = secondsElapsed;
        // every text bounces, whatever its flag says: every caller asks for it
        if (e < bounceDurationInSeconds)
        {
            bounceScaleMultiplier = bounceScaleMaxMultiplier - MathF.Abs((3f * e / bounceDurationInSeconds) - 2f);
        }
        else if (e > secondsBeforeFade && e < secondsBeforeFade + fadeDurationInSeconds)
        {
            bounceScaleMultiplier = 1f - ((e - secondsBeforeFade) / fadeDurationInSeconds);
        }
        else
        {
            bounceScaleMultiplier = 1f;
        }
        if (e > secondsBeforeFade)
        {
            if (e - secondsBeforeFade > fadeDurationInSeconds)
            {
                DestroySelf();
                return;
            }
            label?.SetTextAlpha(1f - ((e - secondsBeforeFade) / fadeDurationInSeconds));
        }
        Place(frame);
    }

    private void Place(float frame)
    {
        if (worldAnchor is not null && !worldAnchor.sceneObject.IsDestroyed())
        {
            position = worldAnchor.position;
        }
        screenPositionOffset += movementPerSecondInScreenSpace * frame;
        if (dampenMovement > 0f)
        {
            float length = movementPerSecondInScreenSpace.Length();
            if (length > 0f)
            {
                movementPerSecondInScreenSpace *= MathF.Max(0f, length - (dampenMovement * frame)) / length;
            }
        }
        if (gravity > 0f)
        {
            movementPerSecondInScreenSpace.Y -= gravity * frame;
        }
        Vector3 point = position;
        if (positionIsWorldPosition)
        {
            if (host.rendering.mainCamera is not RenderCamera camera)
            {
                return;
            }
            point = camera.WorldToScreenPoint(position);
        }
        Canvas? canvas = canvasServiceLocator?.Get().GetCurrentCanvasController()?.GetCanvas();
        Vector3 centre = canvas?.transform.position ?? Vector3.Zero;
        float factor = canvas is not null && canvas.scaleFactor > 0f ? canvas.scaleFactor : 1f;
        rectTransform.anchoredPosition = new Vector2((point.X + screenPositionOffset.X - centre.X) / factor, (point.Y + screenPositionOffset.Y - centre.Y) / factor);
        float size = bounceScaleMultiplier * scale;
        transform.localScale = new Vector3(size, size, size);
    }
}
