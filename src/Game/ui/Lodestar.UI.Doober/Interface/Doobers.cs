using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Engine.Content;
using Engine.Scenes;
using Engine.UI;
using Lodestar.Foundation.Interface;
using Lodestar.Item.Transaction.Interface;

namespace Lodestar.UI.Doober.Interface;

/// <summary>
/// Turns the gains of an executed, still pending transaction into reward icons that fly to their
/// counters and credit their share of the gain on arrival; a gain without a counter on screen is credited at once.
/// </summary>
public interface IUIDooberService : IService
{
    /// <summary>
    /// For each gained item: with a counter under its name or its category (the given one, else the item's
    /// own), its dispense sound and up to the service's maximum of icons from the point (screen pixels; none:
    /// the screen's centre), 0.03 s apart; without one, its gain is credited at once. Losses are left alone.
    /// </summary>
    void DispenseDoobers(IItemTransaction pendingTransaction, Vector3? dooberSpawnPosition, string? dooberCategory);

    /// <summary>Makes the scene object a counter of the category.</summary>
    void InjectMagnet(SceneObject sceneObject, string dooberCategory);

    /// <summary>The counter of the category, when there is one and it is active on screen.</summary>
    bool TryGetMagnet(string dooberCategory, [NotNullWhen(true)] out IUIDooberMagnet? magnet);

    /// <summary>A counter of a new category is kept for good; a second one of a category is reported and ignored.</summary>
    void RegisterMagnet(IUIDooberMagnet dooberMagnet);
}

/// <summary>A counter reward icons fly to.</summary>
public interface IUIDooberMagnet
{
    string GetDooberCategory();

    /// <summary>Where icons fly; none when the counter has no rectangle.</summary>
    RectTransform? GetRectTransform();
}

[ContentType("uiDooberServiceLocator")]
public sealed class UIDooberServiceLocator : ServiceLocator<IUIDooberService>
{
}
