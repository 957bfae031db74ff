using System.Globalization;
using Engine.Content;
using Lodestar.Base.Instance.Interface;
using Lodestar.Foundation.Interface;
using Lodestar.UI.Floater.Implementation;
using Lodestar.UI.Foundation.Implementation;
using UI.StructureNameLabel.Interface;

namespace UI.StructureNameLabel.Implementation;

/// <summary>Reads its structure every frame: the definition's name, and "Level " with the saved level.</summary>
[ContentType("uiStructureNameLabel")]
public sealed class UIStructureNameLabel : UIFloater, IUIStructureNameLabel
{
    public UILabel? nameLabel;
    public UILabel? levelLabel;

    private IStructureInstance? structureInstance;
    private string? shownName;
    private int shownLevel = -1;

    public void SetStructureInstance(IStructureInstance? structureInstance)
    {
        this.structureInstance = structureInstance;
        Refresh();
    }

    public static string LevelText(int level) => "Level " + level.ToString(CultureInfo.InvariantCulture);

    protected override void OnUpdate() => Refresh();

    // the texts change only with a new name or level, so a shown label makes no garbage per frame
    private void Refresh()
    {
        if (structureInstance is null || structureInstance.IsDestroyed())
        {
            return;
        }
        string name = structureInstance.GetStructure()?.GetName() ?? string.Empty;
        if (!ReferenceEquals(name, shownName))
        {
            shownName = name;
            nameLabel?.SetText(name);
        }
        int level = structureInstance.GetLevel();
        if (level != shownLevel)
        {
            shownLevel = level;
            levelLabel?.SetText(LevelText(level));
        }
    }
}
