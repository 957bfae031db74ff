using System.Collections.Generic;
using Engine.Content;
using Engine.Scenes;
using Engine.UI;
using Lodestar.UI.Foundation.Implementation;
using Lodestar.UI.Foundation.Interface;
using Lodestar.UI.Popup.Implementation;
using UI.Popup.LicensesPopup.Interface;

namespace UI.Popup.LicensesPopup.Implementation;

/// <summary>
/// The shipped components listed down the left, one row each; the chosen one's licence reads on the right,
/// in a scroll view that starts at its top. The first is chosen when the popup is made; Close hides it.
/// </summary>
[ContentType("uiLicensesPopup")]
public sealed class UILicensesPopup : UIPopup, IUILicensesPopup
{
    public LicenseNotice[] notices = [];

    /// <summary>A row: a button whose first <see cref="UILabel"/> below it names the component.</summary>
    public Blueprint? entryBlueprint;

    public RectTransform? entryList;

    public UILabel? titleLabel;

    public UILabel? bodyLabel;

    public ScrollRect? scrollRect;

    public Button? closeButton;

    private readonly List<Button> entries = new();

    public int selectedIndex { get; private set; } = -1;

    public IReadOnlyList<Button> GetEntries() => entries;

    /// <summary>Shows the licence of that notice; an index outside the list changes nothing.</summary>
    public void Select(int index)
    {
        if (index < 0 || index >= notices.Length || notices[index] is not LicenseNotice notice)
        {
            return;
        }
        selectedIndex = index;
        titleLabel?.SetText(notice.component + " \u2014 " + notice.license);
        bodyLabel?.SetText(notice.text);
        for (int i = 0; i < entries.Count; i++)
        {
            entries[i].GetComponent<UIButton>()?.ChangeToColorSet(i == index ? UITheme.ButtonColorSetName.Primary : UITheme.ButtonColorSetName.Secondary);
        }
        if (scrollRect is not null)
        {
            scrollRect.verticalNormalizedPosition = 1f;
        }
    }

    [UICallable]
    public void OnTapCloseButton() => Hide();

    protected override void OnCreate()
    {
        base.OnCreate();
        closeButton?.onClick.AddListener(OnTapCloseButton);
        if (entryBlueprint is not null && entryList is not null)
        {
            for (int i = 0; i < notices.Length; i++)
            {
                if (notices[i] is not LicenseNotice notice)
                {
                    continue;
                }
                SceneObject row = entryBlueprint.Instantiate(entryList.sceneObject);
                row.name = notice.component;
                Button? button = row.GetComponent<Button>();
                if (button is null)
                {
                    host.log.Error("Licence entry blueprint '" + entryBlueprint.path + "' holds no button.", this);
                    EngineObject.Destroy(row);
                    break;
                }
                row.GetComponentInChildren<UILabel>(includeInactive: true)?.SetText(notice.component);
                int index = i;
                button.onClick.AddListener(() => Select(index));
                entries.Add(button);
            }
        }
        Select(0);
    }
}
