/*
 * Turns a data source into a bubble that shows or hides itself and passes taps on to a handler.
 * SetData and SetHandler only store what they are given; OnUpdate asks the data for a sprite each
 * frame and calls Show or Hide when the answer differs from the remembered visibility. OnCreate
 * connects the child button, and a tap reads the handler at that moment, so replacing it needs no
 * new wiring.
 */
using Engine.Content;
using Engine.Rendering;
using Engine.UI;
using Lodestar.Tutorials.Implementation;
using Lodestar.UI.ActionBubble.Interface;
using Lodestar.UI.Floater.Implementation;

namespace Lodestar.UI.ActionBubble.Implementation;

/// <summary>
/// Shown while its data gives a picture, hidden otherwise, every frame. Its tutorial target takes the
/// first data's name once; later data does not change the tag.
/// </summary>
[ContentType("uiActionBubble")]
public sealed class UIActionBubble : UIFloater, IUIActionBubble
{
    public const string TagPrefix = "action bubble: ";

    public Image? icon;

    private IUIActionBubbleData? data;
    private IUIActionBubbleHandler? handler;
    private TutorialTarget? tutorialTarget;
    /// <summary>
    /// Starts true so that a first update without a picture still calls Hide.
    /// </summary>
    private bool isBubbleShown = true;

    public TutorialTarget? target => tutorialTarget;

    public void SetData(IUIActionBubbleData? data)
    {
        this.data = data;
        if (data is not null && tutorialTarget is null)
        {
            // When no target is found the field stays null, so the next non-null data searches
            // again. Data named "mill" gives the tag "action bubble: mill".
            tutorialTarget = sceneObject.GetComponentInChildren<TutorialTarget>(true);
            tutorialTarget?.SetTags([TagPrefix + data.GetName()]);
        }
    }

    public IUIActionBubbleData? GetData() => data;

    public void SetHandler(IUIActionBubbleHandler? handler) => this.handler = handler;

    public IUIActionBubbleHandler? GetHandler() => handler;

    public Image? GetIcon() => icon;

    /// <summary>The bubble's button: its handler acts.</summary>
    public void OnTapBubble() => handler?.OnTapActionBubble();

    public override void Show()
    {
        // Set here rather than in OnUpdate, so a direct call to Show also keeps the flag right.
        isBubbleShown = true;
        base.Show();
    }

    public override void Hide()
    {
        isBubbleShown = false;
        base.Hide();
    }

    protected override void OnUpdate()
    {
        if (data is not null && data.TryGetActionBubbleSprite(out Sprite? sprite))
        {
            if (icon is not null && !ReferenceEquals(icon.sprite, sprite))
            {
                icon.sprite = sprite;
            }
            if (!isBubbleShown)
            {
                Show();
            }
        }
        else if (isBubbleShown)
        {
            Hide();
        }
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        GetComponentInChildren<Button>(true)?.onClick.AddListener(OnTapBubble);
    }
}
