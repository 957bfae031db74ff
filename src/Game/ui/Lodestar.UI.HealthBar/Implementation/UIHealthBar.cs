using System;
using System.Collections.Generic;
using Engine.Content;
using Engine.Scenes;
using Engine.UI;
using Lodestar.Failure.Interface;
using Lodestar.Foundation.Interface;
using Lodestar.UI.Canvases.Interface;
using Lodestar.UI.Foundation.Implementation;
using Lodestar.UI.HealthBar.Interface;
using Color = Engine.Rendering.Color;

namespace Lodestar.UI.HealthBar.Implementation;

/// <summary>
/// A bar of its data's current over maximum health, read every frame. With <see cref="onlyAppearsOnChange"/>
/// it shows for a while after each change and is destroyed by a one-blow kill from full health; the burn-in
/// fill trails the ratio of about <see cref="burnDelayFrames"/> frames ago and closes in on the bar.
/// </summary>
[ContentType("uiHealthBar")]
public class UIHealthBar : UIBar, IUIHealthBar
{
    public FailureServiceLocator? failureServiceLocator;

    public int burnDelayFrames = 10;

    public bool destroySelfWithoutData = true;

    /// <summary>When set, the bar moves onto this layer, keeping where it stands.</summary>
    public UICanvasLayerLocator? floaterLayerLocator;

    /// <summary>Shows the burn-in trail by its fill; none: no trail.</summary>
    public Image? burnFillMask;

    public Image? fill;

    public Image? burnFill;

    public UILabel? label;

    public bool showLabel = true;

    public bool onlyAppearsOnChange = true;

    public float visibilityDurationInSeconds = 3f;

    public bool hideWhenHealthIsZero;

    public Color allyHealthBarColor;
    public Color allyHealthBarBurnInColor;
    public Color enemyHealthBarColor;
    public Color enemyHealthBarBurnInColor;

    public bool isAnchored = true;

    private float previousRatio;
    private float secondsUntilDisappear;
    private readonly Queue<float> previousRatios = new();
    private IHealthBarData? data;

    public void SetData(IHealthBarData data)
    {
        this.data = data;
        if (fill is not null)
        {
            fill.color = data.FillColor();
        }
        if (burnFill is not null)
        {
            burnFill.color = data.BurnInColor();
        }
        if (floaterLayerLocator?.Get()?.GetRectTransform() is { } layer)
        {
            sceneObject.SetParent(layer.sceneObject, worldPositionStays: true);
        }
        previousRatio = Ratio(data);
        if (onlyAppearsOnChange)
        {
            isVisible = false;
            secondsUntilDisappear = 0f;
        }
        else
        {
            isVisible = true;
            secondsUntilDisappear = float.PositiveInfinity;
        }
        if (burnFillMask is not null)
        {
            burnFillMask.fillAmount = previousRatio;
            for (int i = 0; i < burnDelayFrames; i++)
            {
                previousRatios.Enqueue(previousRatio);
            }
        }
    }

    protected override void OnUpdate()
    {
        if (!Refresh())
        {
            return;
        }
        if (secondsUntilDisappear > 0f)
        {
            secondsUntilDisappear -= host.time.deltaTime;
            if (secondsUntilDisappear <= 0f)
            {
                isVisible = false;
            }
        }
    }

    /// <summary>False when the bar destroyed itself.</summary>
    private bool Refresh()
    {
        bool gone = data.IsDestroyed();
        if (destroySelfWithoutData && gone)
        {
            sceneObject.DestroySelf();
            return false;
        }
        float current = gone ? 0f : Ratio(data!);
        if (current != previousRatio)
        {
            if (previousRatio == 1f && current == 0f && onlyAppearsOnChange)
            {
                sceneObject.DestroySelf();
                return false;
            }
            // the change is taken in over two frames: first the ratio shown so far, then the new one
            previousRatio = ratio;
            if (onlyAppearsOnChange)
            {
                isVisible = true;
                secondsUntilDisappear = visibilityDurationInSeconds;
            }
            if (current <= 0f && hideWhenHealthIsZero)
            {
                secondsUntilDisappear = 0.5f;
            }
        }
        SetRatio(current);
        if (burnFillMask is not null)
        {
            if (previousRatios.Count > 0)
            {
                previousRatios.Dequeue();
            }
            previousRatios.Enqueue(previousRatio);
            if (isVisible)
            {
                float delayed = previousRatios.Peek();
                float t = Math.Clamp(VariableTimestepExponentialDecayMultiplierPerTertia(host.time.deltaTime, 0.2f), 0f, 1f);
                burnFillMask.fillAmount = delayed + ((ratio - delayed) * t);
            }
        }
        return true;
    }

    /// <summary>The share of a distance closed in a frame of this length, closing <paramref name="decayPerTertia"/> of it every 60th of a second.</summary>
    public static float VariableTimestepExponentialDecayMultiplierPerTertia(float deltaSeconds, float decayPerTertia) =>
        1f - MathF.Pow(1f - decayPerTertia, deltaSeconds * 60f);

    /// <summary>The share of a distance closed in a frame of this length, closing <paramref name="decayPerSecond"/> of it every second.</summary>
    public static float VariableTimestepExponentialDecayMultiplierPerSecond(float deltaSeconds, float decayPerSecond) =>
        1f - MathF.Pow(1f - decayPerSecond, deltaSeconds);

    /// <summary>0 without a maximum, so that a bar of no health compares equal from frame to frame.</summary>
    private static float Ratio(IHealthBarData data) => data.MaxHealth() > 0 ? data.CurrentHealth() / (float)data.MaxHealth() : 0f;
}
