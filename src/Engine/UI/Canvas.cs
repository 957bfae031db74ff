using System;
using System.Numerics;
using Engine.Content;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Scenes;

namespace Engine.UI;

public enum CanvasRenderMode
{
    /// <summary>Drawn over every camera's picture; world space of its elements is screen pixels.</summary>
    ScreenSpaceOverlay,
}

/// <summary>
/// The root of a user-interface tree drawn in screen space. Several canvases may be live at once;
/// lower <see cref="sortingOrder"/> draws first (underneath) and is hit last. Disabling the component
/// hides the canvas and takes it out of hit testing. Its own rectangle covers the screen in canvas
/// units (screen pixels divided by <see cref="scaleFactor"/>), with y up and the origin at the bottom left.
/// </summary>
[ContentType("canvas")]
public sealed class Canvas : UIBehaviour
{
    private float scaleFactorValue = 1f;

    public CanvasRenderMode renderMode { get; set; } = CanvasRenderMode.ScreenSpaceOverlay;

    /// <summary>Draw order among canvases: higher is drawn later, on top.</summary>
    public int sortingOrder { get; set; }

    /// <summary>Screen pixels per canvas unit. Set by a <see cref="CanvasScaler"/> on the same object when there is one.</summary>
    public float scaleFactor
    {
        get => scaleFactorValue;
        set => scaleFactorValue = value > 0f ? value : 1f;
    }

    /// <summary>The top canvas of this one's tree (itself for a root canvas).</summary>
    public Canvas rootCanvas
    {
        get
        {
            Canvas top = this;
            for (SceneObject? walk = sceneObject.parent; walk is not null; walk = walk.parent)
            {
                Canvas? found = walk.GetComponent<Canvas>();
                if (found is not null)
                {
                    top = found;
                }
            }
            return top;
        }
    }

    public bool isRootCanvas => rootCanvas == this;

    /// <summary>The screen area the canvas covers, in pixels.</summary>
    public Rect pixelRect => new(0, 0, host.input.screenWidth, host.input.screenHeight);

    /// <summary>Order in which canvases registered; breaks ties between equal sorting orders.</summary>
    internal long registrationSequence { get; set; }

    /// <summary>Brings every canvas's layout up to date now (sizes, layout groups, fitters, positions).</summary>
    public static void ForceUpdateCanvases()
    {
        GameHost? current = GameHost.Current;
        current?.ui.ForceUpdateCanvases();
    }

    /// <summary>Adds a full-stretch child rectangle drawn above the existing children: a layer.</summary>
    public RectTransform AddLayer(string layerName)
    {
        SceneObject layer = new(layerName);
        layer.SetParent(sceneObject, worldPositionStays: false);
        RectTransform layerRect = layer.AddComponent<RectTransform>();
        layerRect.Stretch();
        return layerRect;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        host.ui.Register(this);
        UpdateRootRect();
    }

    protected override void OnDisable()
    {
        host.ui.Unregister(this);
        base.OnDisable();
    }

    protected override void OnUpdate() => host.ui.FrameUpdate();

    /// <summary>Sizes and places a root canvas's rectangle over the screen and brings its children in step.</summary>
    internal void UpdateRootRect()
    {
        if (PlaceRootRect())
        {
            rectTransform.SyncChildren();
        }
    }

    /// <summary>
    /// Sizes and places a root canvas's rectangle over the screen, leaving its children to the caller
    /// (a layout rebuild brings them in step afterwards); false for a nested canvas.
    /// </summary>
    internal bool PlaceRootRect()
    {
        if (!isRootCanvas)
        {
            rectTransform.drivenByCanvas = false;
            return false;
        }
        CanvasScaler? scaler = GetComponent<CanvasScaler>();
        int width = host.input.screenWidth;
        int height = host.input.screenHeight;
        if (scaler is not null)
        {
            scaleFactor = scaler.ComputeScaleFactor(width, height);
        }
        RectTransform own = rectTransform;
        own.drivenByCanvas = true;
        own.pivot = new Vector2(0.5f, 0.5f);
        own.SetDrivenSize(new Vector2(width / scaleFactorValue, height / scaleFactorValue));
        Transform t = transform;
        Vector3 parentScale = t.parent?.lossyScale ?? Vector3.One;
        Vector3 wantedScale = new(
            scaleFactorValue / NonZero(parentScale.X), scaleFactorValue / NonZero(parentScale.Y), scaleFactorValue / NonZero(parentScale.Z));
        if (t.localScale != wantedScale)
        {
            t.localScale = wantedScale;
        }
        Vector3 centre = new(width * 0.5f, height * 0.5f, 0f);
        if (t.position != centre)
        {
            t.position = centre;
        }
        if (t.rotation != Quaternion.Identity)
        {
            t.rotation = Quaternion.Identity;
        }
        return true;
    }

    private static float NonZero(float value) => MathF.Abs(value) < 1e-9f ? 1f : value;
}

public enum CanvasScaleMode
{
    /// <summary>One canvas unit is <see cref="CanvasScaler.scaleFactor"/> pixels whatever the screen size.</summary>
    ConstantPixelSize,

    /// <summary>The scale follows the screen size relative to <see cref="CanvasScaler.referenceResolution"/>.</summary>
    ScaleWithScreenSize,
}

public enum ScreenMatchMode
{
    /// <summary>Blends (logarithmically) between matching the width (0) and the height (1).</summary>
    MatchWidthOrHeight,

    /// <summary>The smaller ratio: the reference area always fits on the screen.</summary>
    Expand,

    /// <summary>The larger ratio: the reference area always covers the screen.</summary>
    Shrink,
}

/// <summary>Sets the scale factor of the canvas on the same object from the screen size.</summary>
[ContentType("canvasScaler")]
public sealed class CanvasScaler : Component
{
    public CanvasScaleMode uiScaleMode = CanvasScaleMode.ScaleWithScreenSize;

    /// <summary>The fixed scale of <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float scaleFactor = 1f;

    /// <summary>The screen size the layout was designed for.</summary>
    public Vector2 referenceResolution = new(1280f, 720f);

    public ScreenMatchMode screenMatchMode = ScreenMatchMode.Expand;

    /// <summary>0 matches the width, 1 the height (with <see cref="ScreenMatchMode.MatchWidthOrHeight"/>).</summary>
    public float matchWidthOrHeight;

    public float ComputeScaleFactor(int screenWidth, int screenHeight)
    {
        if (uiScaleMode == CanvasScaleMode.ConstantPixelSize || referenceResolution.X <= 0f || referenceResolution.Y <= 0f)
        {
            return scaleFactor > 0f ? scaleFactor : 1f;
        }
        float widthRatio = screenWidth / referenceResolution.X;
        float heightRatio = screenHeight / referenceResolution.Y;
        return screenMatchMode switch
        {
            ScreenMatchMode.Expand => MathF.Min(widthRatio, heightRatio),
            ScreenMatchMode.Shrink => MathF.Max(widthRatio, heightRatio),
            _ => MathF.Pow(2f, float.Lerp(MathF.Log2(widthRatio), MathF.Log2(heightRatio), Math.Clamp(matchWidthOrHeight, 0f, 1f))),
        };
    }
}
