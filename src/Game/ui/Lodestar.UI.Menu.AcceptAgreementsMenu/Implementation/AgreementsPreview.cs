using System.Globalization;
using Engine.Content;
using Engine.Scenes;
using Lodestar.Persistence.Implementation;
using Lodestar.Persistence.Interface;
using Lodestar.UI.Canvases.Interface;

namespace Lodestar.UI.Menu.AcceptAgreementsMenu.Implementation;

/// <summary>
/// A developer scene's driver: the game's services and canvas with the agreements menu on its layer,
/// so the panel can be looked at and clicked on its own. Accepting saves at once and logs how often
/// the start action ran.
/// </summary>
[ContentType("agreementsPreview")]
public sealed class AgreementsPreview : Behaviour
{
    public Blueprint? serviceRegistryBlueprint;

    public Blueprint? canvasControllerBlueprint;

    public Blueprint? acceptAgreementsMenuBlueprint;

    public UICanvasServiceLocator? canvasServiceLocator;

    public PersistenceServiceLocator? persistenceServiceLocator;

    public UICanvasLayerLocator? agreementsLayerLocator;

    private int acceptedCount;

    protected override void OnStart()
    {
        if (serviceRegistryBlueprint is null || canvasControllerBlueprint is null || acceptAgreementsMenuBlueprint is null
            || canvasServiceLocator is null || persistenceServiceLocator is null)
        {
            host.log.Error("The agreements preview is missing a blueprint or a locator.");
            return;
        }
        serviceRegistryBlueprint.Instantiate();
        IPersistenceService persistence = persistenceServiceLocator.Get();
        persistence.Load();
        IUICanvasService canvases = canvasServiceLocator.Get();
        IUICanvasController canvas = canvases.InstantiateCanvasController(canvasControllerBlueprint);
        canvases.SetDefaultCanvasController(canvas);
        canvases.SetCurrentCanvasController(canvas);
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
