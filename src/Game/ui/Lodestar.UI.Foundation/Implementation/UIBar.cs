using System;
using Engine.Content;
using Engine.Scenes;
using Engine.UI;

namespace Lodestar.UI.Foundation.Implementation;

/// <summary>A progress bar: an image filled to the ratio, with an optional border.</summary>
[ContentType("uiBar")]
public class UIBar : UIView
{
    public SceneObject? root;

    /// <summary>The image drawn filled to <see cref="ratio"/>.</summary>
    public Image? fillMask;

    public Image? border;

    public bool showBorder = true;

    private bool isVisibleValue = true;

    public float ratio { get; private set; }

    public bool isVisible
    {
        get => isVisibleValue;
        set
        {
            if (value == isVisibleValue)
            {
                return;
            }
            isVisibleValue = value;
            (root ?? sceneObject).SetActive(value);
        }
    }

    /// <summary>Clamps the ratio to 0..1 (a ratio that is not a number counts as 0) and fills the bar to it.</summary>
    public void SetRatio(float ratio)
    {
        this.ratio = float.IsNaN(ratio) ? 0f : Math.Clamp(ratio, 0f, 1f);
        if (fillMask is not null)
        {
            fillMask.fillAmount = this.ratio;
        }
    }

    protected override void OnStart()
    {
        if (border is not null)
        {
            border.sceneObject.SetActive(showBorder);
        }
    }
}
