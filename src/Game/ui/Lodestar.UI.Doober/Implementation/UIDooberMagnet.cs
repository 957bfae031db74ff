/*
 * Registers its object as the counter of one category. The service comes from the locator in
 * OnCreate or from SetDooberService, and registration waits for OnStart so that a counter added by
 * code can be given its category and service first.
 */
using Engine.Content;
using Engine.Scenes;
using Engine.UI;
using Lodestar.UI.Doober.Interface;

namespace Lodestar.UI.Doober.Implementation;

/// <summary>A counter of one category: it registers with the reward-icon service before its first frame.</summary>
[ContentType("uiDooberMagnet")]
public sealed class UIDooberMagnet : Behaviour, IUIDooberMagnet
{
    public UIDooberServiceLocator? dooberServiceLocator;

    public string dooberCategory = string.Empty;

    private IUIDooberService? dooberService;

    public void SetDooberService(IUIDooberService service) => dooberService = service;

    public string GetDooberCategory() => dooberCategory;

    public RectTransform? GetRectTransform() => GetComponent<RectTransform>();

    protected override void OnCreate()
    {
        if (dooberServiceLocator is not null)
        {
            dooberService = dooberServiceLocator.Get();
        }
    }

    /// <summary>
    /// Without a service the counter stays unregistered.
    /// </summary>
    protected override void OnStart() => dooberService?.RegisterMagnet(this);
}
