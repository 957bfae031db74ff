using System.Globalization;
using Engine.Content;
using Engine.Scenes;
using Lodestar.Persistence.Implementation;
using Lodestar.Persistence.Interface;
using Lodestar.Startup.Interface;
using Lodestar.UI.Canvases.Interface;

namespace Lodestar.UI.Menu.AcceptAgreementsMenu.Implementation;

/// <summary>
/// A developer scene's part: the agreements menu on the agreements layer of the booted canvas, so the
/// panel can be looked at and clicked on its own. Accepting saves at once and logs how often the start
/// action ran.
/// </summary>
[ContentType("agreementsPreview")]
public sealed class AgreementsPreview : Behaviour, IDeveloperScene
{
    public Blueprint? acceptAgreementsMenuBlueprint;

    public UICanvasLayerLocator? agreementsLayerLocator;

    private int acceptedCount;

    public void ShowScene(IPersistenceService persistence)
    {
        if (acceptAgreementsMenuBlueprint is null)
        {
            host.log.Error("The agreements preview has no agreements menu blueprint.");
            return;
        }
        SceneObject? layer = agreementsLayerLocator?.Get()?.GetRectTransform()?.sceneObject;
        UIAcceptAgreementsMenu? menu = acceptAgreementsMenuBlueprint.Instantiate(layer).GetComponent<UIAcceptAgreementsMenu>();
        menu?.Show(() =>
        {
            acceptedCount++;
            persistence.UpdateSave(BasePersistenceService.currentSaveStateWrapperFileName);
            host.log.Info("Agreements preview: accepted, start action ran " + acceptedCount.ToString(CultureInfo.InvariantCulture) + " time(s)");
        });
    }
}
